/*
 * Object lifetime and scene lookups are checked by destroying, hiding or marking objects and then
 * asking Alive, the Find methods and the Probe log what is left. Destroy only queues the removal,
 * so those tests step or run the host before expecting it, while DestroyImmediate is checked
 * without a frame. The order of Probe entries shows which lifecycle steps an object still went
 * through before it was removed.
 */
namespace EndlessDrive.Engine.Tests;

public class DestroyAndFindTests
{
    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_with_the_whole_tree()
    {
        var host = Fixture.Host();
        var parent = Fixture.Object("Parent");
        parent.AddComponent<Probe>();
        var child = Fixture.Object("Child", parent.transform);
        var childProbe = child.AddComponent<Probe>();

        EngineObject.Destroy(parent);
        // Until the frame ends the object counts as alive and can be found, so code that runs
        // later in the same frame can still use it.
        Assert.True(parent.Alive());
        Assert.Same(parent, GameObject.Find("Parent"));

        host.Step();
        Assert.False(parent.Alive());
        Assert.False(child.Alive());
        Assert.False(childProbe.Alive());
        Assert.Null(GameObject.Find("Child"));
        // Destroy was called before the first frame, yet the child still gets its Start, Update
        // and Late in that frame. OnDestroy comes last.
        Assert.Equal(new[] { "Awake", "Start", "Update", "Late", "OnDestroy" }, Fixture.StepsOf("Child"));
        Assert.Contains("Parent.OnDestroy", Probe.Log);
    }

    [Fact]
    public void DestroyImmediate_removes_the_object_before_it_returns()
    {
        Fixture.Host();
        var go = Fixture.Object("Gone");
        go.AddComponent<Probe>();

        EngineObject.DestroyImmediate(go);

        Assert.False(go.Alive());
        Assert.Null(GameObject.Find("Gone"));
        Assert.Null(EngineObject.FindObjectOfType<Probe>());
        // No frame has run, so Start is missing: the object goes straight from Awake to OnDestroy.
        Assert.Equal(new[] { "Awake", "OnDestroy" }, Fixture.StepsOf("Gone"));
    }

    /// <summary>
    /// The delay is 0.5 game seconds, which is real time multiplied by timeScale. At scale 0.5, 0.9
    /// real seconds make 0.45 and the object lives, while 1.1 make 0.55 and it is gone. At scale 0
    /// the delay does not run down.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.45f, true)]
    [InlineData(1f, 0.55f, false)]
    [InlineData(0.5f, 0.9f, true)]
    [InlineData(0.5f, 1.1f, false)]
    [InlineData(0f, 5f, true)]
    public void A_delayed_destroy_waits_game_seconds(float timeScale, float realSeconds, bool alive)
    {
        var host = Fixture.Host();
        var go = Fixture.Object("Later");
        Time.timeScale = timeScale;

        EngineObject.Destroy(go, 0.5f);
        host.RunFor(realSeconds);

        Assert.Equal(alive, go.Alive());
    }

    [Fact]
    public void Destroying_a_component_leaves_its_object_and_the_other_components()
    {
        var host = Fixture.Host();
        var go = Fixture.Object("Car");
        var doomed = go.AddComponent<BoxCollider>();
        var probe = go.AddComponent<Probe>();

        EngineObject.Destroy(doomed);
        host.Step(2);

        Assert.True(go.Alive());
        Assert.Null(go.GetComponent<BoxCollider>());
        // The probe updates in both frames, including the one at whose end the collider beside it
        // is removed.
        Assert.Equal(2, probe.updates);
    }

    [Fact]
    public void Lookups_by_name_tag_and_type_see_only_active_live_scene_objects()
    {
        Fixture.Host();
        var car = Fixture.Object("Car");
        car.tag = "Player";
        var probe = car.AddComponent<Probe>();
        var ghost = Fixture.Object("Ghost");
        ghost.tag = "Player";
        ghost.AddComponent<Probe>();
        ghost.SetActive(false);
        var hiddenParent = Fixture.Object("Hidden");
        hiddenParent.SetActive(false);
        // The kid is active itself and is ruled out through its inactive parent, so lookups must
        // consider the whole chain of parents.
        var kid = Fixture.Object("Kid", hiddenParent.transform);
        kid.tag = "Player";
        var template = Fixture.Object("Template");
        template.tag = "Player";
        template.AddComponent<Probe>();
        template.AsTemplate();
        var dead = Fixture.Object("Dead");
        dead.tag = "Player";
        EngineObject.DestroyImmediate(dead);

        Assert.Same(car, GameObject.Find("Car"));
        Assert.Null(GameObject.Find("Ghost"));
        Assert.Null(GameObject.Find("Kid"));
        Assert.Null(GameObject.Find("Template"));
        // Five objects carry this tag. Four drop out: one inactive, one under a hidden parent, one
        // template and one destroyed.
        Assert.Equal(new[] { car }, GameObject.FindGameObjectsWithTag("Player"));
        Assert.Same(car, GameObject.FindWithTag("Player"));
        Assert.Same(probe, EngineObject.FindObjectOfType<Probe>());
        Assert.Equal(new[] { probe }, EngineObject.FindObjectsOfType<Probe>());

        ghost.SetActive(true);
        // Activating the ghost brings it back beside the car. The kid, the template and the
        // destroyed object remain excluded.
        Assert.Equal(2, GameObject.FindGameObjectsWithTag("Player").Length);
    }
}
