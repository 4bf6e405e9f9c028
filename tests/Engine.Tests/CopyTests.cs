/*
 * Instantiate is checked on small object trees marked with AsTemplate: which references a copy
 * redirects to itself, what it owns, and where it is placed. Holder carries one field for each
 * kind of reference or collection under test, and its Awake notes whether redirection had already
 * happened. Tests fill the template, mark it, copy it, then change or click the copy and look at
 * both sides. A change made through the copy must not show on the template.
 */
namespace EndlessDrive.Engine.Tests;

public class CopyTests
{
    private sealed class Holder : Component
    {
        public GameObject? self;
        public Transform? kid;
        public Probe? kidProbe;
        public GameObject? outside;
        public List<int> numbers = new();
        public List<GameObject> objects = new();
        public int[] prices = [];
        public Transform[] points = [];
        public Dictionary<string, int> table = new();
        public bool sawOwnRootInAwake;
        public int pressed;

        /// <summary>
        /// On the template this runs inside AddComponent, before self is set, and stores false. A
        /// true value on the copy therefore has to come from the copy's own Awake, with self
        /// already pointing at the copy.
        /// </summary>
        protected internal override void Awake() => sawOwnRootInAwake = self != null && self == gameObject;
        public void Press() => pressed++;
    }

    [Fact]
    public void A_copy_moves_inner_references_to_itself_keeps_outer_ones_and_shares_no_collections()
    {
        Fixture.Host();
        var outside = Fixture.Object("Outside");
        var root = Fixture.Object("Template");
        root.tag = "Obstacle";
        var kid = Fixture.Object("Kid", root.transform, new Vector3(0, 1, 0));
        var h = root.AddComponent<Holder>();
        h.self = root;
        h.kid = kid.transform;
        h.kidProbe = kid.AddComponent<Probe>();
        h.outside = outside;
        h.numbers.Add(1);
        // One entry lies inside the tree and one outside, so the elements must be treated one by
        // one: the first becomes the copy, the second stays the same object.
        h.objects.AddRange([root, outside]);
        h.prices = [100, 200];
        h.points = [kid.transform, outside.transform];
        h.table["a"] = 1;
        // From here on the tree is no longer part of the scene, so lookups do not find it, but it
        // can still be copied.
        root.AsTemplate();

        var copy = EngineObject.Instantiate(root, new Vector3(0, 0, 10), Quaternion.Identity);
        var c = copy.GetComponent<Holder>()!;
        var copyKid = copy.transform.GetChild(0);

        Assert.Equal(("Template", "Obstacle"), (copy.name, copy.tag));
        // The kid keeps its local offset (0, 1, 0) under a root placed at (0, 0, 10), which gives
        // (0, 1, 10).
        Assert.Equal(new Vector3(0, 1, 10), copyKid.position);
        Assert.Same(copy, c.self);
        Assert.Same(copyKid, c.kid);
        Assert.Same(copyKid.gameObject.GetComponent<Probe>(), c.kidProbe);
        Assert.Same(outside, c.outside);
        Assert.True(c.sawOwnRootInAwake, "the copy's creation step runs after its references were moved");
        Assert.Equal(new[] { copy, outside }, c.objects);
        Assert.Equal(new[] { copyKid, outside.transform }, c.points);

        // Writing through the copy's list, array and dictionary shows whether any of them is
        // shared: the template must still hold one number, its first price of 100 and one table
        // entry.
        c.numbers.Add(2);
        c.prices[0] = 1;
        c.table["b"] = 2;
        Assert.Equal(new[] { 1 }, h.numbers);
        Assert.Equal(new[] { 100, 200 }, h.prices);
        Assert.Single(h.table);
        Assert.Equal(new[] { 1, 2 }, c.numbers);
    }

    [Fact]
    public void A_copied_label_and_button_own_their_text_and_listeners()
    {
        Fixture.Host();
        var root = Fixture.Object("Template");
        var label = root.AddComponent<Label>();
        label.SetText("12");
        var holder = root.AddComponent<Holder>();
        var button = root.AddComponent<Button>();
        var outerClicks = 0;
        button.onClick.AddListener(() => outerClicks++);
        // This listener's target is a component inside the tree, so the copy's button must call
        // the copy's Holder. The lambda above it counts in a local variable outside the tree and
        // is kept as it is.
        button.onClick.AddListener(holder.Press);
        root.AsTemplate();

        var copy = EngineObject.Instantiate(root);
        var copyLabel = copy.GetComponent<Label>()!;
        copyLabel.SetText("99");
        var copyButton = copy.GetComponent<Button>()!;
        // One click on the copy raises outerClicks to 1 and the copy's pressed to 1, while the
        // template's Holder stays at 0.
        copyButton.Click();
        // A third listener on the copy must leave the template's button at two, which shows that
        // the listener lists are separate.
        copyButton.onClick.AddListener(() => { });

        Assert.Equal("12", label.TextSpan.ToString());
        Assert.Equal("99", copyLabel.text);
        Assert.Equal(1, outerClicks);
        Assert.Equal((0, 1), (holder.pressed, copy.GetComponent<Holder>()!.pressed));
        Assert.Equal(2, button.onClick.ListenerCount);
    }

    [Fact]
    public void A_copy_is_placed_in_world_space_or_keeps_the_templates_local_placement_under_a_parent()
    {
        var host = Fixture.Host();
        var parent = Fixture.Object("Parent", position: new Vector3(10, 0, 0));
        // With the parent both moved and turned, local and world placement give different results,
        // so mixing them up cannot pass unnoticed.
        parent.transform.localRotation = Euler.Yaw(90);
        var template = Fixture.Object("Template", position: new Vector3(0, 0, 5));
        template.AddComponent<Probe>();
        template.SetActive(false);
        template.AsTemplate();
        // The template's own Awake is already in the log. Clearing it leaves just what the two
        // copies write.
        Probe.Log.Clear();

        var kept = EngineObject.Instantiate(template, parent.transform);
        var placed = EngineObject.Instantiate(template, new Vector3(1, 2, 3), Euler.Yaw(45), parent.transform);
        host.Step(2);

        Assert.Equal(new Vector3(0, 0, 5), kept.transform.localPosition);
        // The world pose has to be converted through the turned parent and back, so it is compared
        // within a small tolerance instead of exactly.
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), placed.transform.position) < 1e-4f);
        Assert.True(Euler.Angle(Euler.Yaw(45), placed.transform.rotation) < 0.01f);
        // Both copies are inactive like their template: Awake has run for them, but two frames
        // bring no Start. Start follows once a copy is activated and a frame passes.
        Assert.Equal(new[] { "Template.Awake", "Template.Awake" }, Probe.Log);
        Assert.False(template.InScene);

        kept.SetActive(true);
        host.Step();
        Assert.Contains("Template.Start", Probe.Log);
    }
}
