using System.Collections;

namespace EndlessDrive.Game.Driving;

/// <summary>A traffic car: drives along +z at its own speed and leaves after ten real seconds.</summary>
public sealed class NPC : Component
{
    public float speed = 1f;
    /// <summary>The car models to dress in, given by the generator that spawns this car.</summary>
    public IReadOnlyList<GameObject>? models;

    protected override void Start()
    {
        // A controller without car models leaves the traffic car bare rather than failing.
        if (models is { Count: > 0 } && transform.childCount > 0)
            Instantiate(models[Rng.Range(0, models.Count)], transform.GetChild(0));
        StartRoutine(Die());
    }

    protected override void FixedUpdate()
    {
        var p = transform.position;
        transform.position = new Vector3(p.X, p.Y, p.Z + speed * Time.fixedDeltaTime);
    }

    /// <summary>Waits ten real seconds, then destroys the car; a body the engine reuses, so a spawn allocates nothing.</summary>
    public IEnumerator Die() => ReusableRoutine.Rent<DieBody>().Set(gameObject);

    private sealed class DieBody : ReusableRoutine
    {
        private static readonly WaitForSecondsRealtime Life = new(10f);
        private GameObject car = null!;
        private bool waited;

        public DieBody Set(GameObject npc)
        {
            car = npc;
            waited = false;
            return this;
        }

        public override bool MoveNext()
        {
            if (!waited)
            {
                waited = true;
                Current = Life;
                return true;
            }
            Current = null;
            Destroy(car);
            return false;
        }

        protected override void Clear() => car = null!;
    }
}
