namespace EndlessDrive.Engine;

/// <summary>How a clip's sound is made; the game has no sound files, the desktop synthesises them.</summary>
public enum SynthKind { EngineHum, Chime, Whoosh, Tick, Crash, Click, MenuMusic, DriveMusic }

/// <summary>A sound clip described by a recipe: kind, base frequency and length in seconds.</summary>
public sealed class AudioClip(string name, SynthKind kind, float frequency, float length)
{
    public string name { get; } = name;
    public SynthKind Kind { get; } = kind;
    public float Frequency { get; } = frequency;
    public float length { get; } = length;
    public override string ToString() => name;
}
