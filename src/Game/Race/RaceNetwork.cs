namespace EndlessDrive.Game.Race;

/// <summary>
/// The process-wide networking service of the race. The executable installs the relay client at
/// start-up; tests install one over an <see cref="InMemoryRelay"/>. Until then an in-memory relay
/// of this process alone serves, so the scene never meets a missing service.
/// </summary>
public static class RaceNetwork
{
    private static INetworkService? service;

    public static INetworkService Service
    {
        get => service ??= new NetworkClient(new InMemoryRelay().CreateTransport());
        set => service = value;
    }

    /// <summary>The race's class-wide state as a fresh process has it (the service itself stays).</summary>
    public static void ResetClassState()
    {
        Multiplayer.ClearInstance();
        NetworkPlayer.hasStarted = false;
        NetworkPlayer.raceStartTime = 0;
    }
}

/// <summary>Delivers the service's events between frames; the race scene creates it first.</summary>
public sealed class NetworkPump : Component
{
    protected override void Update() => RaceNetwork.Service.Poll();
}
