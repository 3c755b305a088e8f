/*
 * Checks when a blade's contact with a zombie counts as a strike and starts the cool-down.
 * KnifeFighter builds the sound bank, the fighter with its detector and a trigger volume for the
 * blade, then runs one frame. The tests create zombies inactive at the blade's position and
 * activate them at chosen frames, so the moment of contact is exact. Results are read from the
 * strike trace, the played sounds and the blade's hitTime.
 */
using System.Numerics;
using Hordeline.Engine;
using Hordeline.Engine.Audio;
using Hordeline.Engine.Physics;

namespace Hordeline.Game.Tests.Humans;

public sealed class HumanMeleeTests
{
    /// <summary>
    /// Zombies are placed at the centre of the trigger volume, so they touch the blade as soon as
    /// they are active.
    /// </summary>
    private static readonly Vector3 Blade = new(0f, 1f, 1f);

    private sealed class Fighter
    {
        public required HumanMelee Melee;
        public required HumanDetector Detector;
    }

    private static Fighter KnifeFighter(WeaponScene s)
    {
        var bank = s.Scene.CreateObject("Sounds").AddComponent<PlayCrashes>();
        // The two lists get clips with different names, so a test can tell which list a strike
        // drew its sound from.
        bank.meleeHits.Add(WeaponScene.Clip("meleeHit"));
        bank.swingHits.Add(WeaponScene.Clip("swingHit"));

        var fighter = s.Scene.CreateObject("Knives");
        fighter.layer = Layers.Human;
        fighter.AddComponent<HumanAI>().weapon = Weapon.Knives;
        fighter.AddComponent<AudioSource>();
        var detector = s.Scene.CreateObject("detector", fighter.transform).AddComponent<HumanDetector>();
        var blade = s.Scene.CreateObject("blade", fighter.transform);
        blade.transform.position = Blade;
        var volume = blade.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        volume.size = new Vector3(0.3f, 0.3f, 0.8f);
        var melee = blade.AddComponent<HumanMelee>();
        melee.weapon = Melee.machete;
        s.Frames(1);
        return new Fighter { Melee = melee, Detector = detector };
    }

    /// <summary>
    /// Cuts the target's name out of the raw trace line: the text after the target key, up to the
    /// next quote.
    /// </summary>
    private static List<string> StruckTargets(WeaponScene s) =>
        s.TraceLines("strike").Select(l => l.Split("\"target\":\"")[1].Split('"')[0]).ToList();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABurstOfZombiesWithinASecondTakesOneStrikeWhateverTheDetectorSays(bool detectorHitting)
    {
        using var s = new WeaponScene();
        var f = KnifeFighter(s);
        f.Detector.IsHitting(detectorHitting);
        var first = s.Zombie("Z", Blade, active: false);
        var second = s.Zombie("Z", Blade, active: false);
        var later = s.Zombie("Z", Blade, active: false);

        first.SetActive(true);
        // Ten frames later the cool-down still runs, so the second zombie is not struck. It stays
        // in contact after the cool-down ends and still takes no strike: a strike comes from
        // entering the volume, not from remaining in it.
        s.Frames(10);
        second.SetActive(true);
        s.Frames(60);
        later.SetActive(true);
        s.Frames(2);

        Assert.Equal(detectorHitting, f.Detector.hitting);
        Assert.Equal([s.Trace.NameOf(first), s.Trace.NameOf(later)], StruckTargets(s));
        Assert.All(s.TraceLines("strike"), l => Assert.Contains("\"kind\":\"Knives\"", l));
        Assert.Equal(2, s.Sound.Played.Count(p => p.clip == "swingHit"));
        Assert.DoesNotContain(s.Sound.Played, p => p.clip == "meleeHit");
    }

    [Fact]
    public void TheNextStrikeLandsOnlyStrictlyAfterTheCoolDown()
    {
        using var s = new WeaponScene();
        var f = KnifeFighter(s);
        var first = s.Zombie("Z", Blade, active: false);
        var atGate = s.Zombie("Z", Blade, active: false);
        var justAfter = s.Zombie("Z", Blade, active: false);

        first.SetActive(true);
        s.Frames(1);
        var struckAt = s.Time;
        Assert.Equal(struckAt + 1f, f.Melee.hitTime);

        // The next tick falls exactly on the gate time.
        s.RunUntil(f.Melee.hitTime - WeaponScene.Frame);
        // Activated one frame early, so that its contact is handled in the tick whose time equals
        // hitTime. The equality two lines down confirms this, and that tick must not strike.
        atGate.SetActive(true);
        s.Frames(1);
        Assert.Equal(f.Melee.hitTime, s.Time);
        justAfter.SetActive(true);
        s.Frames(1);

        Assert.Equal([s.Trace.NameOf(first), s.Trace.NameOf(justAfter)], StruckTargets(s));
        // Only a landed strike moves the gate, here to one second after the last one.
        Assert.Equal(s.Time + 1f, f.Melee.hitTime);
    }

    [Fact]
    public void AContactWithoutAZombieBehaviourChangesNothing()
    {
        using var s = new WeaponScene();
        var f = KnifeFighter(s);
        var crate = s.Scene.CreateObject("crate");
        // Kept inactive while it is put together, so contact begins with the finished crate.
        crate.SetActive(false);
        crate.transform.position = Blade;
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<Rigidbody>().isKinematic = true;

        crate.SetActive(true);
        s.Frames(2);

        // A hitTime of zero shows that the crate did not start a cool-down, which would have
        // blocked the next real strike.
        Assert.Equal(0f, f.Melee.hitTime);
        Assert.Empty(s.TraceLines("strike"));
        Assert.Empty(s.Sound.Played);
    }
}
