namespace EmberHollow.Engine;

/// <summary>
/// Marks a field or property that holds a panel: an object whose owner alone shows and hides it (the build
/// refuses SetActive on it from anywhere else).
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Parameter)]
public sealed class PanelAttribute : Attribute;

/// <summary>Marks the type that owns panels' visibility: it may show and hide what is marked <see cref="PanelAttribute"/>.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class PanelOwnerAttribute : Attribute;
