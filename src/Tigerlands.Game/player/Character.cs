using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>Holds the player's current body and health bars, and brings every body back on revival.</summary>
public class Character : Behaviour
{
    public SceneObject[] controllers = [];
    public SceneObject[] UITypes = [];
    public SceneObject? DemoTransformation;
    public Animator? bikeAimator;
    public MinimapView? map;
    public Slider? healthSlider;
    public Slider? enemyHealthSlider;
    public bool aiming, canAttack;
    public Vector3 direction;
    public CameraManager? Cam;
    public Health? myHealth;
    public CanvasGroup? joyStickGroup;
#pragma warning disable CS0169, CS0414 // kept for the scene layout; nothing reads them
    bool change;
#pragma warning restore CS0169, CS0414
    int activeControllerIndex;
    public SceneObject? currentController;
    AIRobotCharacter[] enemies = [];
    static Character? _instance;
    bool canTransform;
    float transformTimer;

    static Action<string>? onTransformed;

    /// <summary>Told of a change of body.</summary>
    public static event Action<string>? OnTransformed
    {
        add
        {
            Action<string>? seen, now = onTransformed;
            do
            {
                seen = now;
                now = Interlocked.CompareExchange(ref onTransformed, (Action<string>?)Delegate.Combine(seen, value), seen);
            } while (now != seen);
        }
        remove
        {
            Action<string>? seen, now = onTransformed;
            do
            {
                seen = now;
                now = Interlocked.CompareExchange(ref onTransformed, (Action<string>?)Delegate.Remove(seen, value), seen);
            } while (now != seen);
        }
    }

    public static Character? Instance => _instance;

    /// <summary>The body in use at the moment (0 at start).</summary>
    public int ActiveControllerIndex => activeControllerIndex;

    /// <summary>True once the scene has run for 3 s.</summary>
    public bool CanTransform => canTransform;

    /// <summary>The robot characters of the scene, as found when this component first ran.</summary>
    public IReadOnlyList<AIRobotCharacter> Enemies => enemies;

    /// <summary>
    /// Makes body <paramref name="index"/> of <see cref="controllers"/> the one in use and tells the subscribers of
    /// <see cref="OnTransformed"/> its name. Showing and placing the bodies is the caller's part.
    /// </summary>
    public void SetCurrentBody(int index)
    {
        if (index < 0 || index >= controllers.Length) return;
        activeControllerIndex = index;
        currentController = controllers[index];
        onTransformed?.Invoke(currentController?.Name ?? "");
    }

    protected override void OnCreate()
    {
        myHealth = GetComponent<Health>();
    }

    protected override void OnStart()
    {
        _instance = this;
        currentController = controllers.Length > 0 ? controllers[0] : null;
        enemies = SceneObject.FindAll<AIRobotCharacter>(Host);
        activeControllerIndex = 0;
    }

    protected override void OnUpdate()
    {
        transformTimer += Time.DeltaTime;
        canTransform = transformTimer >= 3;
    }

    public void OnRevive()
    {
        if (myHealth != null)
        {
            myHealth.isDead = false;
            myHealth.CurrentHealth = myHealth.StartingHealth;
        }
        foreach (var body in controllers)
            body?.GetComponent<IKillable>()?.Revive();
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }
}
