using System.Numerics;
using Hordeline.Engine;
using Hordeline.Engine.Audio;

namespace Hordeline.Game;

/// <summary>
/// The sound bank: every effect clip of the game, and one emitter of its own that plays falling props where they
/// land, at most once every 0.4 s.
/// </summary>
public sealed class PlayCrashes : Behaviour
{
    private static readonly SingleInstance<PlayCrashes> instance = new();

    public AudioClip? selectUnit;
    public AudioClip? placeUnit;
    public AudioClip? removeUnit;
    public AudioClip? levelWon;
    public AudioClip? levelFailed;
    public AudioClip? noMoneySpace;
    public List<AudioClip> humanDeaths = new();
    public List<AudioClip> stops = new();
    public List<AudioClip> propFalls = new();
    public List<AudioClip> meleeHits = new();
    public List<AudioClip> zombieHits = new();
    public List<AudioClip> swingHits = new();
    public List<AudioClip> zombieDies = new();
    public List<AudioClip> sniperHits = new();
    public List<AudioClip> shotgunShots = new();
    public List<AudioClip> ak47Shots = new();
    public AudioClip? flameStart;
    public AudioClip? rocket;
    public AudioClip? grenLaunch;
    public AudioClip? smg;
    public float propFallTime;
    public AudioSource? aSource;
    public Transform? trans;

    public static PlayCrashes? Instance => instance.Get();

    protected override void Start()
    {
        aSource = GetComponent<AudioSource>();
        trans = transform;
    }

    /// <summary>A uniformly drawn entry of a clip list.</summary>
    public AudioClip RandomClip(List<AudioClip> clips) => clips[Random.Range(0, clips.Count)];

    public void PlayPropFall(Vector3 pos)
    {
        if (!(Time.time > propFallTime)) return;
        transform.position = pos;
        aSource?.PlayOneShot(RandomClip(propFalls));
        propFallTime = Time.time + 0.4f;
    }

    public void PlayStopSound() => aSource?.PlayOneShot(RandomClip(stops));
}
