namespace Concentric.Engine.Layouts;

/// <summary>
/// On a public property or field: layouts may not set it. On a component class: it is not
/// registered by <see cref="LayoutTypes.RegisterAssembly"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Field | AttributeTargets.Class, Inherited = false)]
public sealed class NotInLayoutAttribute : Attribute;

/// <summary>On a non-public property or field: layouts may set it (for values a component keeps private).</summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Field, Inherited = false)]
public sealed class InLayoutAttribute : Attribute;

/// <summary>
/// On a sprite or font member: a name that the resolver does not know leaves the member null
/// instead of failing the load.
/// </summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Field, Inherited = false)]
public sealed class OptionalAssetAttribute : Attribute;
