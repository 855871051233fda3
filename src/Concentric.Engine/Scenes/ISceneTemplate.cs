namespace Concentric.Engine.Scenes;

/// <summary>Something that makes a new subtree of objects: a layout or effect asset.</summary>
public interface ISceneTemplate
{
    /// <summary>A new, independent copy under <paramref name="parent"/> (or at the scene root).</summary>
    SceneObject Instantiate(Scene scene, SceneObject? parent);
}
