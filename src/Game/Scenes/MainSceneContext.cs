using EndlessDrive.Game.Driving;
using EndlessDrive.Game.Shell;

namespace EndlessDrive.Game.Scenes;

/// <summary>
/// What the builders of the main scene hand each other: the shared screen canvas and the objects that
/// one part of the scene creates and another part wires into its settings.
/// </summary>
public sealed class MainSceneContext
{
    /// <summary>The screen canvas for menus and the driving HUD.</summary>
    public GameObject Canvas = null!;

    /// <summary>A canvas above everything else, for offers and overlays of the scene.</summary>
    public GameObject OverlayCanvas = null!;

    /// <summary>Car model templates, one per car number.</summary>
    public GameObject[] AllCars = [];
    public int[] CarPrices = [];

    // Built by the driving part.
    public GameObject? MyCarObject;
    /// <summary>The place under the player car where the selected car's model is shown.</summary>
    public Transform MyCarModelMount = null!;
    public MyCar MyCar = null!;
    public MainCamera CameraRig = null!;
    public GameObject Generators = null!;

    // Built by the shell part.
    public GameManager GameManager = null!;

    // Built by the ads part.
    public GameObject AdsObject = null!;
}
