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
        StartCoroutine(Die());
    }

    protected override void FixedUpdate()
    {
        var p = transform.position;
        transform.position = new Vector3(p.X, p.Y, p.Z + speed * Time.fixedDeltaTime);
    }

    public IEnumerator Die()
    {
        yield return new WaitForSecondsRealtime(10f);
        Destroy(gameObject);
    }
}
