using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;

namespace MakiKitchen.Game.Shell;

/// <summary>
/// Plays the game's feedback: clicks, particle sounds and cheers on one channel (each request
/// cuts off the one before), and five particle bursts. Each scene with feedback carries one;
/// the first live one of a scene becomes <see cref="Instance"/> when it wakes.
/// </summary>
public class SoundManager_Own : Component
{
    public List<AudioClip> clickSound = new();
    public List<AudioClip> particleSounds = new();
    public List<AudioClip> celebrationSounds = new();
    public AudioSource? Controller;
    public ParticleSystem? superb_partticle;
    public ParticleSystem? ending_particles;
    public ParticleSystem? Bubble_Particles;
    public ParticleSystem? Spark_Particles;
    public ParticleSystem? Snow_Particles;

    /// <summary>The sound manager the operations are called on; null while none is live.</summary>
    public static SoundManager_Own? Instance => SceneInstance<SoundManager_Own>.Live;

    protected override void Awake() => SceneInstance<SoundManager_Own>.Claim(this);

    protected override void Start() => Controller = GetComponent<AudioSource>();

    public void Click_s() => PlayRandom(nameof(Click_s), clickSound);
    public void Part_s() => PlayRandom(nameof(Part_s), particleSounds);
    public void Celebration_s() => PlayRandom(nameof(Celebration_s), celebrationSounds);

    public void StopSound()
    {
        World.GameTrace()?.SoundOp(nameof(StopSound), null);
        if (Controller == null) return;
        Controller.Stop();
        Controller.Clip = null;
    }

    public void superb_part() => Burst(nameof(superb_part), superb_partticle);
    public void end_part() => Burst(nameof(end_part), ending_particles);
    public void bubble_part() => Burst(nameof(bubble_part), Bubble_Particles);
    public void spark_part() => Burst(nameof(spark_part), Spark_Particles);
    public void snow_part() => Burst(nameof(snow_part), Snow_Particles);

    void PlayRandom(string op, List<AudioClip> clips)
    {
        // An empty list or a missing channel does nothing; the game's scenes never ask for that.
        if (clips.Count == 0 || Controller == null)
        {
            World.GameTrace()?.SoundOp(op, null);
            return;
        }
        var clip = clips[World.Services.Random.Range(0, clips.Count)];
        World.GameTrace()?.SoundOp(op, clip.Name);
        Controller.Clip = clip;
        if (Controller.Enabled && Controller.GameObject.ActiveInHierarchy) Controller.Play();
    }

    void Burst(string op, ParticleSystem? system)
    {
        World.GameTrace()?.ParticleOp(op, system?.GameObject);
        if (system != null && system.IsAlive && system.GameObject.ActiveInHierarchy) system.Play();
    }
}

/// <summary>
/// Keeps the background music object alive across scene changes. It does not look for an earlier
/// copy: every start of a scene that carries it leaves one more surviving object.
/// </summary>
public class BgSoundScript : Component
{
    protected override void Start()
    {
        if (Transform.Parent == null) World.KeepAcrossScenes(GameObject);
    }
}
