using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>
/// The player's attack volume: hurts an enemy animal it touches and notes when the player wades in. Opened by
/// an attack (<see cref="NewAttack"/>), it hits each animal once per attack, however often the animal's body
/// and head go in and out of it, and at most <see cref="maxVictims"/> animals, the nearest first; a box that
/// no attack opens hits on every touch.
/// </summary>
public class HitBox : Behaviour
{
    public SceneObject? BloodParticles;
    public Transform? ParticlePoint;
    public SceneObject? waterPatricl;

    /// <summary>Played at every hit (the clip of the source).</summary>
    public AudioSource? hitSound;

    /// <summary>Animals one attack may hit (0: any number): jaws close on one, a swiping paw may rake two side by side.</summary>
    public int maxVictims;

    readonly BloodCopies blood = new();

    /// <summary>Makes the first hit's blood copy ahead, while loading (see <see cref="BloodCopies.Prepare"/>).</summary>
    public void PrepareBlood()
    {
        if (BloodParticles != null) blood.Prepare(BloodParticles);
    }

    // The animals struck in the current attack; shared by the boxes one attack opens together.
    List<EnemyAIAgent>? struck;

    int hitsThisAttack;

    // Two colliders of one animal entering in the same step are one touch.
    EnemyAIAgent? lastVictim;
    long lastFrame = -1;

    // With a limit, the touches of a frame wait for its updates, where the nearest are hit.
    readonly List<(EnemyAIAgent Enemy, Collider Part)> touched = [];

    /// <summary>Hits this box has landed.</summary>
    public int Hits { get; private set; }

    /// <summary>
    /// A new attack starts: each animal may be hit once until the next one. Boxes opened by the same attack
    /// pass the same list, so that an animal they both touch is hit once.
    /// </summary>
    public void NewAttack(List<EnemyAIAgent> struckThisAttack)
    {
        struck = struckThisAttack;
        hitsThisAttack = 0;
        touched.Clear();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var enemy = EnemyAIAgent.OwnerOf(other);
        if (enemy != null && enemy.Object.CompareTag("Enemy"))
        {
            if (Limited) touched.Add((enemy, other));
            else Strike(enemy, other);
        }
        else if (other.CompareTag("Water"))
        {
            var game = GameManager.Instance;
            Log.Info("player enter in water." + game.water);
            game.water = true;
            Log.Info("In Water From Collider");
        }
    }

    bool Limited => struck != null && maxVictims > 0;

    protected override void OnUpdate()
    {
        if (touched.Count == 0) return;
        var from = Centre();
        // Nearest first; a few parts at most, sorted in place (a comparer capturing the centre would be made
        // every frame the jaws touch something).
        for (int i = 1; i < touched.Count; i++)
        {
            var item = touched[i];
            float d = DistanceSquared(from, item.Part);
            int j = i - 1;
            while (j >= 0 && DistanceSquared(from, touched[j].Part) > d)
            {
                touched[j + 1] = touched[j];
                j--;
            }
            touched[j + 1] = item;
        }
        foreach (var (enemy, part) in touched)
            if (hitsThisAttack < maxVictims && enemy.Exists() && enemy.Object.CompareTag("Enemy")) Strike(enemy, part);
        touched.Clear();
    }

    void Strike(EnemyAIAgent enemy, Collider part)
    {
        if (enemy == lastVictim && Time.FrameCount == lastFrame) return;
        if (struck != null && struck.Contains(enemy)) return;
        struck?.Add(enemy);
        lastVictim = enemy;
        lastFrame = Time.FrameCount;
        hitsThisAttack++;
        enemy.TakeDamage();
        Hits++;
        hitSound?.PlayOneShot(hitSound.Clip);
        if (BloodParticles != null && ParticlePoint != null) blood.Show(BloodParticles, ContactPoint(part), Host);
    }

    Vector3 Centre() => GetComponent<Collider>() is { } c && c.WorldBounds.Extents != Vector3.Zero ? c.WorldBounds.Center : Transform.Position;

    static float DistanceSquared(Vector3 from, Collider part)
    {
        var b = part.WorldBounds;
        return Vector3.DistanceSquared(from, Vector3.Clamp(from, b.Min, b.Max));
    }

    // Where the blood shows: the particle point, brought onto the part struck (the jaws close on its surface).
    Vector3 ContactPoint(Collider other)
    {
        var at = ParticlePoint!.Position;
        var b = other.WorldBounds;
        if (b.Extents == Vector3.Zero) return at;
        return Vector3.Clamp(at, b.Min, b.Max);
    }

    protected override void OnTriggerExit(Collider other)
    {
        GameManager.Instance.water = false;
    }
}
