using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>Base for scene components that must exist once: found in the loaded scene or created on first use.</summary>
public abstract class SingletonPattern<T> : Behaviour where T : Behaviour, new()
{
    static T? _instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }
    static readonly HostLocal<T?> instanceSlot = new();

    public static T Instance
    {
        get
        {
            if (_instance.Exists()) return _instance!;
            _instance = SceneObject.FindFirst<T>();
            if (_instance == null)
            {
                var holder = new SceneObject(typeof(T).Name);
                _instance = holder.AddComponent<T>();
            }
            return _instance;
        }
    }

    protected override void OnCreate()
    {
    }
}
