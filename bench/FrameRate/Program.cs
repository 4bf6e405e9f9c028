// The frame rate of the game's driving scene in a real 1280x720 window, uncapped, against a bare
// loop that draws the game's own frame again and the cheapest drawing of the same geometry. Needs a
// display: on a machine without one, run it under a virtual one:  xvfb-run -a dotnet run ...
// Usage: dotnet run -c Release --project bench/FrameRate [-- --seconds 15 --warmup 3 --parts --no-antialiasing]
// --no-antialiasing opens the window without multisampling, as the player's setting does.
// Every run also measures what the text, the screen controls and the sky cost, in the game and in the limit;
// --parts measures those for as long as the main loops (else a third of it).
//   -- --pictures DIR               fixed pictures (menu and driving, each theme) for comparing builds
//   -- --compare DIR1 DIR2 [LEVEL]  how far two folders of such pictures differ
//   -- --anti-aliasing DIR [SECONDS] the three anti-aliasing modes: the same frame pictured in each, a close-up side by side, the frame rate in each
//   -- --race [SECONDS]             the race scene's frame rate, two cars racing (one row)
//   -- --same-picture DIR           the game's way of drawing against the old way, frame by frame; exit 1 where they differ
//   -- --mix                        what the game's own sound mixer costs a frame (needs no window)
if (args is ["--mix"]) return EndlessDrive.FrameRate.MixCost.Run();
if (args is ["--race", .. var race])
    return EndlessDrive.FrameRate.RaceFrameRate.Run(race is [var s] ? double.Parse(s, System.Globalization.CultureInfo.InvariantCulture) : 15);
if (args is ["--pictures", var dir]) return EndlessDrive.FrameRate.Pictures.Take(Path.GetFullPath(dir));
if (args is ["--anti-aliasing", var modes, .. var length])
    return EndlessDrive.FrameRate.AntiAliasingModes.Run(Path.GetFullPath(modes), length is [var s] ? double.Parse(s, System.Globalization.CultureInfo.InvariantCulture) : 10);
if (args is ["--same-picture", var same]) return EndlessDrive.FrameRate.SamePicture.Run(Path.GetFullPath(same));
if (args is ["--compare", var a, var b, .. var rest])
    return EndlessDrive.FrameRate.Pictures.Compare(a, b, rest is [var t] ? int.Parse(t, System.Globalization.CultureInfo.InvariantCulture) : 24);
return EndlessDrive.FrameRate.FrameRateBenchmark.Run(args);
