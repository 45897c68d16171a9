namespace MakiKitchen.Engine;

public sealed partial class World
{
    /// <summary>The scene's orthographic camera; screen-to-world for pointers and drawing.</summary>
    public Camera Camera { get; } = new();

    /// <summary>Which object the pointer is pressing and where the pointer is.</summary>
    public PointerRouter Pointers { get; private set; } = null!;

    partial void RoutePointers() => Pointers.Route();
}
