namespace MakiKitchen.Engine;

public abstract partial class Collider : Component { }
