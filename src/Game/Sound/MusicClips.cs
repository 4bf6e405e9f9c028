namespace EndlessDrive.Game.Sound;

/// <summary>The two music loops: a calm one for the menu and a driving one for the road. Their frequency is the key's root note.</summary>
public static class MusicClips
{
    public static readonly AudioClip Menu = new("Menu Music", SynthKind.MenuMusic, 110f, 0f);
    public static readonly AudioClip Drive = new("Drive Music", SynthKind.DriveMusic, 110f, 0f);
}
