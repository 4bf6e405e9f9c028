namespace EndlessDrive.Engine;

/// <summary>The root of a tree of screen elements; higher sorting orders draw on top.</summary>
public sealed class Canvas : Component
{
    public int sortingOrder;
}
