namespace MakiKitchen.Game;

/// <summary>
/// On a station component's reference field that a scene may leave unset. Every other reference
/// field of a station's components is set by the time the scene has started (the station tests check).
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class OptionalAttribute : Attribute;
