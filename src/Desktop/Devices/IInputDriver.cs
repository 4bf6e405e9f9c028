using EndlessDrive.Game;
using EndlessDrive.Game.Bot;

namespace EndlessDrive.Desktop.Devices;

/// <summary>Something that plays through the same input path a person uses: it edits each frame's input.</summary>
internal interface IInputDriver
{
    void FillInput(InputFrame frame, float deltaSeconds);
}

/// <summary>Makes the automatic player behind the --bot switch.</summary>
internal static class InputDrivers
{
    /// <summary>The game's automatic player, or null when the game has none.</summary>
    public static IInputDriver? CreateAutomaticPlayer(BotSettings settings) => new AutoPlayerDriver(new AutoPlayer(settings));

    private sealed class AutoPlayerDriver(AutoPlayer player) : IInputDriver
    {
        public void FillInput(InputFrame frame, float deltaSeconds) => player.FillInput(frame, deltaSeconds);
    }
}
