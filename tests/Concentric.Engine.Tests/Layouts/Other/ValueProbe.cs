using Concentric.Engine.Scenes;

namespace Concentric.Engine.Tests.Layouts.Other;

/// <summary>A second component of the same simple name in another namespace (internal, so assembly registration skips it).</summary>
internal sealed class ValueProbe : Component;
