/*
 * Checks which types LayoutTypes accepts and finds by their simple name. Register takes one type
 * and throws when it can't be used, whereas RegisterAssembly passes over unsuitable types; both
 * refuse a second type with a name already taken. The small components declared first each break
 * one of the conditions.
 */
using Concentric.Engine.Layouts;
using Concentric.Engine.Scenes;
using Concentric.Engine.Ui;

namespace Concentric.Engine.Tests.Layouts;

public abstract class AbstractWidget : Component;

/// <summary>
/// Its only constructor needs an argument, so a layout could not create it from the type alone.
/// </summary>
public sealed class NeedsArgument(int size) : Component
{
    public int Size { get; } = size;
}

/// <summary>
/// Public and concrete, so the attribute is the only thing that keeps it out.
/// </summary>
[NotInLayout]
public sealed class CodeOnly : Component;

public class LayoutTypesTests
{
    [Fact]
    public void Engine_registry_holds_the_engine_widgets_only()
    {
        var types = LayoutTypes.ForEngine();
        Assert.True(types.TryGet("Image", out var image));
        Assert.Equal(typeof(Image), image);
        Assert.True(types.TryGet("CanvasGroup", out _));
        Assert.True(types.TryGet("RectMask", out _));
        Assert.False(types.TryGet("Graphic", out _)); // abstract
        Assert.False(types.TryGet("ValueProbe", out _));
    }

    [Fact]
    public void Same_name_in_two_namespaces_is_refused()
    {
        // Registering the same type twice is accepted; only a different type with the same simple
        // name is refused.
        var types = new LayoutTypes().Register<ValueProbe>().Register<ValueProbe>();
        var e = Assert.Throws<InvalidOperationException>(() => types.Register<Other.ValueProbe>());
        Assert.Contains("two component types are named \"ValueProbe\"", e.Message);
        var assembly = new LayoutTypes().Register<Other.ValueProbe>();
        // The scan meets the public ValueProbe while the name already belongs to the other one, so
        // it throws as well.
        Assert.Throws<InvalidOperationException>(() => assembly.RegisterAssembly(typeof(LayoutTypesTests).Assembly));
    }

    [Theory]
    [InlineData(typeof(AbstractWidget))]
    [InlineData(typeof(NeedsArgument))]
    [InlineData(typeof(string))]
    public void Only_concrete_components_with_a_plain_constructor_register(Type type)
    {
        // The three cases are an abstract component, one without a parameterless constructor, and
        // a type that is no component.
        Assert.Throws<ArgumentException>(() => new LayoutTypes().Register(type));
    }

    [Fact]
    public void Assembly_registration_takes_public_concrete_components_not_marked_out()
    {
        var types = new LayoutTypes().RegisterAssembly(typeof(LayoutTypesTests).Assembly);
        Assert.True(types.TryGet("HookProbe", out _));
        Assert.True(types.TryGet("ValueProbe", out var probe));
        // The public probe is the one found; the internal type of the same name didn't clash
        // during the scan.
        Assert.Equal(typeof(ValueProbe), probe);
        Assert.False(types.TryGet("CodeOnly", out _));
        Assert.False(types.TryGet("AbstractWidget", out _));
        Assert.False(types.TryGet("NeedsArgument", out _));
    }
}
