global using System.Numerics;
global using EndlessDrive.Engine;
global using Xunit;
