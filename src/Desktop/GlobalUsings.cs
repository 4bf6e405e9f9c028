global using System.Numerics;
global using EndlessDrive.Engine;
global using RlColor = Raylib_cs.Color;
// The drawing library has types of the same names; in this project the plain names are the engine's.
global using Color = EndlessDrive.Engine.Color;
global using Image = EndlessDrive.Engine.Image;
global using Transform = EndlessDrive.Engine.Transform;
