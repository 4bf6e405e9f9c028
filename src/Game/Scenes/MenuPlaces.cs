namespace EndlessDrive.Game.Scenes;

/// <summary>Where the menu's things stand, and the camera views that frame them.</summary>
public static class MenuPlaces
{
    /// <summary>The player car's start, where the display car stands too.</summary>
    public static readonly Vector3 CarSpot = new(-1.25f, 0, 0);

    public static readonly Vector3 HeroSpot = new(-3.8f, 0, -1.0f);
    public const float HeroYaw = -10f;

    /// <summary>Beside the display car's driver door, facing the car.</summary>
    public static readonly Vector3 DoorSpot = new(-3.05f, 0, 0.15f);
    public static readonly Vector3 DoorRotation = new(0, 90, 0);

    /// <summary>In front of the car and to its left, looking past the car's nose at the hero beside it.</summary>
    public static readonly Vector3 LobbyCamera = new(-4.2f, 1.9f, 3.4f);
    public static readonly Vector3 LobbyCameraRotation = new(13, 145, 0);
    public static readonly Vector3 PushupsCameraRotation = new(26, 145, 0);

    /// <summary>The shop's stage, behind the showroom, out of the lobby's sight.</summary>
    /// <summary>Raised like the showroom floor, so the stage hides the road markings under it.</summary>
    public static readonly Vector3 ShopSpot = new(-1.25f, 0.2f, -16f);
    /// <summary>Looking down the stage with the car in the left part of the picture, beside the shop's card.</summary>
    public static readonly Vector3 ShopCamera = ShopSpot + new Vector3(-4.1f, 2.6f, 5.7f);
    public static readonly Vector3 ShopCameraRotation = new(15, 180, 0);
}
