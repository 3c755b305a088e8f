/*
 * Plays sounds through AudioSource and reads what arrives at a RecordingAudioBackend instead of a
 * real device. Each test makes its own Fixture: a runtime with that backend, a listening camera
 * and a fighter whose source has volume 0.8. Played keeps a record of each sound started, and
 * PlayingVoices holds those still sounding. Position, volume and pitch of a running voice are
 * checked only after the runtime has stepped.
 */
using System.Numerics;
using Hordeline.Engine.Audio;

namespace Hordeline.Engine.Tests.Audio;

public sealed class AudioSourceTests
{
    /// <summary>
    /// 2205 samples at 22050 Hz last 0.1 seconds. Zeros will do, because the tests look at how a
    /// clip is played and not at its content.
    /// </summary>
    private static readonly AudioClip Shot = new("ak47Shots#0", new float[2205], 22050);
    /// <summary>
    /// One second long, which the loop and end-of-clip timings below rely on.
    /// </summary>
    private static readonly AudioClip Flame = new("flameLoop", new float[22050], 22050);

    private sealed class Fixture
    {
        public readonly Runtime Runtime = TestContent.NewRuntime();
        public readonly RecordingAudioBackend Backend = new();
        /// <summary>
        /// Both sources are assigned inside the scene callback, so they are null until LoadSceneNow
        /// has run in the constructor.
        /// </summary>
        public AudioSource Fighter = null!;
        public AudioSource Camera = null!;

        public Fixture()
        {
            // The recorder is set before the scene loads, so it is in place by the time the
            // sources exist.
            AudioSystem.Of(Runtime).backend = Backend;
            Runtime.RegisterScene("s", scene =>
            {
                var cam = scene.CreateObject("Main Camera");
                cam.transform.position = new Vector3(0, 10, -10);
                cam.AddComponent<AudioListener>();
                Camera = cam.AddComponent<AudioSource>();
                Camera.spatial = false;
                var fighter = scene.CreateObject("AK47 fighter");
                fighter.transform.position = new Vector3(3, 0, 4);
                Fighter = fighter.AddComponent<AudioSource>();
                Fighter.volume = 0.8f;
            });
            Runtime.LoadSceneNow("s");
            Runtime.Step(1f / 60f);
        }
    }

    [Fact]
    public void OneShotIsRecordedWithItsClipPlaceVolumeAndTime()
    {
        var f = new Fixture();
        // Moves the clock well past zero, so that a record with an unset time could not match.
        f.Runtime.Run(0.5f);
        f.Fighter.PlayOneShot(Shot);
        var played = Assert.Single(f.Backend.Played);
        Assert.Equal("ak47Shots#0", played.clip);
        Assert.Equal(new Vector3(3, 0, 4), played.position);
        Assert.Equal(0.8f, played.volume, 5);
        Assert.Equal(1f, played.pitch);
        Assert.Equal(f.Runtime.Clock.timeAsDouble, played.time);
        Assert.Equal("AK47 fighter", played.source);
    }

    /// <summary>
    /// The source's own volume is 0.8, so a master of 0.5 gives 0.4. A master of 3 still gives 0.8,
    /// because it counts as no more than 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.8f)]
    [InlineData(0.5f, 0.4f)]
    [InlineData(0f, 0f)]
    [InlineData(3f, 0.8f)]
    public void MasterVolumeScalesEverySound(float master, float expected)
    {
        var f = new Fixture();
        AudioSystem.Of(f.Runtime).masterVolume = master;
        f.Fighter.PlayOneShot(Shot);
        Assert.Equal(expected, f.Backend.Played[^1].volume, 5);
    }

    [Fact]
    public void MasterVolumeBelongsToItsRuntime()
    {
        // Two runtimes live side by side in one process; muting the first would reach the second
        // if the volume were static.
        var a = new Fixture();
        var b = new Fixture();
        AudioSystem.Of(a.Runtime).masterVolume = 0f;
        b.Fighter.PlayOneShot(Shot);
        Assert.Equal(0.8f, b.Backend.Played[^1].volume, 5);
    }

    [Fact]
    public void LoopFollowsItsObjectAndTakesMasterVolumeChangesWhilePlaying()
    {
        var f = new Fixture();
        f.Fighter.clip = Flame;
        f.Fighter.loop = true;
        f.Fighter.Play();
        // Position and master volume change only after Play, so the voice can show them only if it
        // is updated while it runs.
        f.Fighter.transform.position = new Vector3(10, 0, 0);
        AudioSystem.Of(f.Runtime).masterVolume = 0.5f;
        // Three seconds is three times the clip's length, so a voice that is still playing must
        // have looped.
        f.Runtime.Run(3f);

        Assert.True(f.Fighter.isPlaying);
        var voice = Assert.Single(f.Backend.PlayingVoices);
        Assert.Equal(new Vector3(10, 0, 0), voice.position);
        // Source volume 0.8 times master 0.5.
        Assert.Equal(0.4f, voice.volume, 5);
        Assert.True(f.Backend.Played[^1].loop);

        f.Fighter.Stop();
        Assert.False(f.Fighter.isPlaying);
        Assert.Empty(f.Backend.PlayingVoices);
        Assert.True(f.Backend.Played[^1].stopped);
    }

    [Fact]
    public void ClipPlayedWithoutLoopEndsAfterItsLengthAtItsPitch()
    {
        var f = new Fixture();
        f.Fighter.clip = Flame;
        // At pitch 2 the one-second clip lasts 0.5 seconds: still playing after 0.4, finished
        // after 0.6.
        f.Fighter.pitch = 2f;
        f.Fighter.Play();
        f.Runtime.Run(0.4f);
        Assert.True(f.Fighter.isPlaying);
        f.Runtime.Run(0.2f);
        Assert.False(f.Fighter.isPlaying);
        Assert.True(f.Backend.Played[^1].stopped);
    }

    [Fact]
    public void DeactivatingTheObjectStopsItsLoopAndSilencesItsOneShots()
    {
        var f = new Fixture();
        f.Fighter.clip = Flame;
        f.Fighter.loop = true;
        f.Fighter.Play();
        f.Fighter.gameObject.SetActive(false);
        Assert.False(f.Fighter.isPlaying);
        f.Fighter.PlayOneShot(Shot);
        // The one record is the loop started before deactivation; the one-shot added none.
        Assert.Single(f.Backend.Played);
    }

    [Fact]
    public void ListenerPoseReachesTheBackendEveryFrame()
    {
        var f = new Fixture();
        f.Camera.transform.position = new Vector3(1, 2, 3);
        // The camera moved after the fixture's own step, so the backend learns the new position
        // only in this one.
        f.Runtime.Step(1f / 60f);
        Assert.Equal(new Vector3(1, 2, 3), f.Backend.listenerPosition);
    }

    [Fact]
    public void SourceApproachingTheListenerSoundsHigher()
    {
        var f = new Fixture();
        f.Fighter.clip = Flame;
        f.Fighter.loop = true;
        // Same x and y as the listener at (0, 10, -10), so the whole movement along z counts as
        // approach speed.
        f.Fighter.transform.position = new Vector3(0, 10, 60);
        f.Fighter.Play();
        for (var i = 0; i < 10; i++)
        {
            // Half a unit per frame of 1/60 second makes 30 units per second.
            f.Fighter.transform.position += new Vector3(0, 0, -0.5f);
            f.Runtime.Step(1f / 60f);
        }
        // 30 units/s towards the listener: (343) / (343 - 30) ≈ 1.096.
        Assert.Equal(1.096f, Assert.Single(f.Backend.PlayingVoices).pitch, 2);
    }

    [Fact]
    public void PlayWithoutAClipNamesTheObject()
    {
        var f = new Fixture();
        var e = Assert.Throws<InvalidOperationException>(() => f.Fighter.Play());
        Assert.Contains("AK47 fighter", e.Message);
    }
}
