using Concentric.Engine.Scenes;

namespace Concentric.Game.Core;

/// <summary>A plain object made on first use, one per type, kept for the rest of the run.</summary>
public class Singleton<T> where T : class, new()
{
    private static T? _instance;

    public static T Instance => _instance ??= new T();

    /// <summary>Drops the instance so a test starts from a fresh one. The game never calls it.</summary>
    internal static void ResetForTests() => _instance = null;
}

/// <summary>
/// A scene component reached as a singleton: the held instance, else the first active one in the
/// scene, else a new object named after the type under "Main". Empty when there is none of these.
/// </summary>
public abstract class MonoSingleton<T> : Component where T : MonoSingleton<T>, new()
{
    private static T? _instance;

    public static T Instance
    {
        get
        {
            if (_instance is not null && _instance.IsAlive) return _instance;
            _instance = null;
            var scene = Scene.Current;
            if (scene is null) return null!;
            var found = scene.FindComponent<T>();
            if (found is null)
            {
                var main = scene.Find("Main");
                if (main is not null)
                {
                    var holder = new SceneObject(typeof(T).Name, main);
                    found = holder.AddComponent<T>();
                }
            }
            if (found is not null)
            {
                _instance = found;
                found.Init();
            }
            return _instance!;
        }
    }

    /// <summary>Whether an instance is held now (does not create one).</summary>
    public static bool HasInstance => _instance is not null && _instance.IsAlive;

    /// <summary>Runs once when the instance is taken.</summary>
    public virtual void Init() { }

    protected override void OnCreate()
    {
        if (_instance is null || !_instance.IsAlive)
        {
            _instance = (T)this;
            Init();
        }
    }

    protected override void OnQuit() => _instance = null;

    /// <summary>Forgets the held instance (tests start new scenes).</summary>
    internal static void ResetForTests() => _instance = null;
}
