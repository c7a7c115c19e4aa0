using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>
/// The fire input of a body: the fire button (or a car's trigger) paces the shots at <see cref="FireRate"/>;
/// a dragon-like body breathes its stream instead; the laser plays on demand.
/// </summary>
public class WeaponScript : Behaviour
{
    public int Damage = 1;
    public float Range = 100;
    public SceneObject? RayCastEmmitPoint;
    public AudioClip? FireSound;
    public float FireRate = 15;
    float NextTimeToFire;
    public AudioSource? GunPlay;
    public float bulletspeed;
    public SceneObject[] NewParticles = [];
    public Transform[] Spawns = [];
    public ParticleSystem? Water;
    public Camera? MyCamera;
    public SceneObject? Enemy, CrossHair, CrossHairPosition;
    bool BulletFire;
    public bool isDragon;
    public SceneObject? Missile;
    public ParticleSystem? Laser;
    public bool IsCar;
    bool ontimeDragonSoundplay;
    Animator? animator;

    /// <summary>Raised each time the rate timer lets a shot go (a shooting body's gun listens).</summary>
    public event Action? Fired;

    /// <summary>Fire is held.</summary>
    public bool Firing => BulletFire;

    /// <summary>Game time of the next allowed shot.</summary>
    public float NextShotTime => NextTimeToFire;

    protected override void OnStart()
    {
        GunPlay = GetComponent<AudioSource>();
        if (GunPlay != null) GunPlay.Clip = FireSound;
        animator = GetComponent<Animator>();
    }

    protected override void OnUpdate()
    {
        if (!IsCar) BulletFire = Input.GetButton("Fire");
        if (isDragon)
        {
            Breath();
            return;
        }
        if (BulletFire && Time.Now >= NextTimeToFire)
        {
            NextTimeToFire = Time.Now + 1 / FireRate;
            Fired?.Invoke();
        }
    }

    void Breath()
    {
        animator?.SetBool("Fire", BulletFire);
        var voice = Water?.GetComponent<AudioSource>();
        if (!BulletFire)
        {
            ontimeDragonSoundplay = false;
            GunPlay?.Stop();
            Water?.Stop();
            voice?.Stop();
            return;
        }
        if (!ontimeDragonSoundplay)
        {
            GunPlay?.Play();
            ontimeDragonSoundplay = true;
        }
        if (Water != null && !Water.IsPlaying) Water.Play();
        if (voice != null && !voice.IsPlaying) voice.Play();
    }

    public void StartShooting(bool shootCondition) => BulletFire = shootCondition;

    public void LaserFire(bool IsPlay)
    {
        var voice = Laser?.GetComponent<AudioSource>();
        if (IsPlay)
        {
            Laser?.Play();
            voice?.Play();
        }
        else
        {
            Laser?.Stop();
            voice?.Stop();
        }
    }

    public void MissileFire()
    {
    }
}
