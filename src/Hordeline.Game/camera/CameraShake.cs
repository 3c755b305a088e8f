using System.Numerics;
using Hordeline.Engine;

namespace Hordeline.Game;

/// <summary>
/// A slow drift of its object about its starting position along the world's x and y, from two noise components: a
/// big slow one and a small fast one. It overwrites whatever else moves the object, every frame.
/// </summary>
public sealed class CameraShake : Behaviour
{
    public Transform? myTransform;
    public Vector3 initPos;
    public float bigRadius = 3f;
    public float bigSpeed = 0.5f;
    public float smallRadius = 0.5f;
    public float smallSpeed = 2f;
    public Noise? noiseBigX;
    public Noise? noiseBigY;
    public Noise? noiseSmallX;
    public Noise? noiseSmallY;

    protected override void Start()
    {
        myTransform = transform;
        initPos = transform.position;
        // A source of its own: a drift on the view must never shift the draws a seeded battle replays.
        var random = new RandomSource((ulong)Time.frameCount + 0x5EEDUL);
        noiseBigX = new Noise(bigSpeed, random);
        noiseBigY = new Noise(bigSpeed, random);
        noiseSmallX = new Noise(smallSpeed, random);
        noiseSmallY = new Noise(smallSpeed, random);
    }

    protected override void Update()
    {
        var dt = Time.deltaTime;
        var bigX = noiseBigX!.Step(dt);
        var bigY = noiseBigY!.Step(dt);
        var smallX = noiseSmallX!.Step(dt);
        var smallY = noiseSmallY!.Step(dt);
        myTransform!.position = initPos + new Vector3(bigX * bigRadius + smallX * smallRadius, bigY * bigRadius + smallY * smallRadius, 0f);
    }
}
