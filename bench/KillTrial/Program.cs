// Kills the game outright (SIGKILL) again and again while the automatic player collects coins, half
// of the time at a random moment and half at the instant a temporary save file appears (of the file
// or of its copy, in turn), and checks after each kill that the saved file and its copy load
// undamaged (checksums included), that the balance is not below the last one seen on disk, and that
// the next start removes the temporaries the kill left. Needs a display
// (Xvfb :99 -screen 0 1280x720x24 &  export DISPLAY=:99).
// Usage: dotnet run -c Release --project bench/KillTrial [-- --runs 56 --lanes 4]
return EndlessDrive.KillTrial.KillTrial.Run(args);
