// The frame rate of the game's driving scene in a real 1280x720 window, uncapped, against a bare
// drawing loop of the same shapes with the same shader. Needs a display: on a machine without one,
// start a virtual one first, e.g.  Xvfb :99 -screen 0 1280x720x24 &  export DISPLAY=:99
// Usage: dotnet run -c Release --project bench/FrameRate [-- --seconds 15 --warmup 3 --parts]
// --parts always measures what the text, the screen controls and the sky's fade cost (else only below the goal).
return EndlessDrive.FrameRate.FrameRateBenchmark.Run(args);
