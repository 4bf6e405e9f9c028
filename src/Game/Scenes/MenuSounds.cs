namespace EndlessDrive.Game.Scenes;

/// <summary>The sound recipes the controller plays: engines per car, the coin chime, the wheel tick and the showroom's whoosh.</summary>
public static class MenuSounds
{
    /// <summary>Engine hums from deep to high; car N uses clip N mod the count.</summary>
    public static readonly AudioClip[] Engines =
    [
        new("Engine Deep", SynthKind.EngineHum, 52f, 1f),
        new("Engine Low", SynthKind.EngineHum, 64f, 1f),
        new("Engine Mid", SynthKind.EngineHum, 78f, 1f),
        new("Engine High", SynthKind.EngineHum, 94f, 1f),
        new("Engine Sport", SynthKind.EngineHum, 112f, 1f),
    ];

    public static readonly AudioClip Coin = new("Coin", SynthKind.Chime, 1320f, 0.25f);
    public static readonly AudioClip WheelTick = new("Wheel Tick", SynthKind.Tick, 1800f, 0.05f);
    public static readonly AudioClip Whoosh = new("Whoosh", SynthKind.Whoosh, 320f, 1.2f);
}
