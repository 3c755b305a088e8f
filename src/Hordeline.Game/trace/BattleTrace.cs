using System.Buffers;
using System.Numerics;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Hordeline.Engine;
using Hordeline.Engine.Audio;
using Hordeline.Engine.Effects;

namespace Hordeline.Game;

/// <summary>
/// A log of what happens in a battle, one JSON object per line with the game time in "t". A run registers one in
/// the runtime's services; behaviours write to it through <c>Runtime.Services.Find&lt;BattleTrace&gt;()</c> and do
/// nothing when there is none. Units are named "name#n", numbered in the order the trace first meets them, so
/// the same seed gives the same lines; see <see cref="SideNameOf"/> for the detail events.
/// </summary>
public sealed class BattleTrace
{
    private readonly TextWriter _writer;
    private readonly Clock _clock;
    private readonly Dictionary<GameObject, int> _ids = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<GameObject, int> _sideIds = new(ReferenceEqualityComparer.Instance);
    private readonly ArrayBufferWriter<byte> _buffer = new();

    // Names and reasons stay readable: quotes and apostrophes are not escaped beyond what JSON needs.
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public BattleTrace(TextWriter writer, Clock clock)
    {
        _writer = writer;
        _clock = clock;
    }

    /// <summary>The detail events, which only add lines to the battle's story (see docs/architecture.md).</summary>
    public static IReadOnlySet<string> DetailEvents { get; } =
        new HashSet<string>(["state_at", "search", "healthbar", "blood", "effect", "sound", "prop_loose", "projectile"], StringComparer.Ordinal);

    public int LineCount { get; private set; }

    /// <summary>The trace's name of a unit or object: its name and the number the trace gave it.</summary>
    public string NameOf(GameObject obj)
    {
        if (!_ids.TryGetValue(obj, out var id)) _ids[obj] = id = _ids.Count + 1;
        return obj.name + "#" + id;
    }

    /// <summary>
    /// The name the detail events (searches, positions, health bars, blood, effects, sounds, props, projectiles) give
    /// an object: its "name#n" once the trace has numbered it, else "name@k" from a count of their own, so that
    /// adding detail never renumbers the units of the other events.
    /// </summary>
    public string SideNameOf(GameObject obj)
    {
        if (_ids.TryGetValue(obj, out var id)) return obj.name + "#" + id;
        if (!_sideIds.TryGetValue(obj, out var side)) _sideIds[obj] = side = _sideIds.Count + 1;
        return obj.name + "@" + side;
    }

    /// <summary>
    /// The unit a part belongs to: the nearest fighter or zombie above it (a blade, a claw, a muzzle), else the object
    /// itself (a rocket, a grenade, a charge). Levels hold their units, so the root would name the level.
    /// </summary>
    public static GameObject UnitOf(Transform part)
    {
        for (var t = part; t != null; t = t.parent)
            if (t.GetComponent<HumanAI>() != null || t.GetComponent<EnemyAI>() != null) return t.gameObject;
        return part.gameObject;
    }

    public void Placement(GameObject fighter, GameObject cell, Weapon kind) =>
        Write("placement", w =>
        {
            w.WriteString("unit", NameOf(fighter));
            w.WriteString("kind", kind.ToString());
            w.WriteString("cell", cell.name);
            WritePosition(w, fighter.transform.position);
        });

    /// <summary>A press the placement refused: "money", "cap", "money+cap", or "no cell" when it hit none.</summary>
    public void Refused(Weapon kind, string reason) =>
        Write("refused", w =>
        {
            w.WriteString("kind", kind.ToString());
            w.WriteString("reason", reason);
        });

    /// <summary>
    /// Also records every sound a source starts and every effect that starts in <paramref name="runtime"/> (the
    /// "sound" and "effect" events).
    /// </summary>
    public void Watch(Runtime runtime)
    {
        AudioSystem.Of(runtime).SoundStarted += Sound;
        EffectsSystem.Of(runtime).EffectStarted += Effect;
    }

    /// <summary>A unit entered a state ("Idling", "Walk", "Attack", or a zombie's own); a "state_at" line gives where it stands.</summary>
    public void State(GameObject unit, string state)
    {
        Write("state", w =>
        {
            w.WriteString("unit", NameOf(unit));
            w.WriteString("state", state);
        });
        Write("state_at", w =>
        {
            w.WriteString("unit", SideNameOf(unit));
            w.WriteString("state", state);
            WritePosition(w, unit.transform.position);
        });
    }

    /// <summary>A unit looked for a target (every search, whether or not the pick changed), from where, and what it found where.</summary>
    public void Search(GameObject unit, Transform? pick) =>
        Write("search", w =>
        {
            w.WriteString("unit", SideNameOf(unit));
            WritePosition(w, unit.transform.position);
            if (pick is null) w.WriteNull("target");
            else
            {
                w.WriteString("target", SideNameOf(pick.gameObject));
                WritePosition(w, pick.position, "target_at");
            }
        });

    /// <summary>A unit's floating health bar was shown (after a hit) or hidden again, with its fill as drawn (0-1).</summary>
    public void HealthBar(GameObject unit, bool shown, float fill) =>
        Write("healthbar", w =>
        {
            w.WriteString("unit", SideNameOf(unit));
            w.WriteBoolean("shown", shown);
            w.WriteNumber("fill", Round(Scalar.Clamp01(fill)));
        });

    /// <summary>A unit shed blood: the effect made and where.</summary>
    public void Blood(GameObject unit, GameObject effect, Vector3 at) =>
        Write("blood", w =>
        {
            w.WriteString("unit", SideNameOf(unit));
            w.WriteString("effect", effect.name);
            WritePosition(w, at);
        });

    /// <summary>A prop was knocked loose, with the impulse it was pushed by.</summary>
    public void PropLoose(GameObject prop, Vector3 push) =>
        Write("prop_loose", w =>
        {
            w.WriteString("unit", SideNameOf(prop));
            WritePosition(w, prop.transform.position);
            WritePosition(w, push, "push");
        });

    /// <summary>A rocket or grenade left its launcher from <paramref name="at"/>: a thrown one with the impulse it got, a flying one with its speed.</summary>
    public void Projectile(GameObject shooter, string projectile, Vector3 at, Vector3? impulse, float? speed) =>
        Write("projectile", w =>
        {
            w.WriteString("unit", SideNameOf(shooter));
            w.WriteString("projectile", projectile);
            WritePosition(w, at);
            if (impulse is { } i) WritePosition(w, i, "impulse");
            if (speed is { } v) w.WriteNumber("speed", Round(v));
        });

    private void Sound(AudioSource source, AudioClip clip) =>
        Write("sound", w =>
        {
            w.WriteString("unit", SideNameOf(UnitOf(source.transform)));
            w.WriteString("clip", clip.name);
            WritePosition(w, source.transform.position);
        });

    private void Effect(ParticleEmitter emitter) =>
        Write("effect", w =>
        {
            w.WriteString("unit", SideNameOf(UnitOf(emitter.transform)));
            w.WriteString("effect", emitter.gameObject.name);
            WritePosition(w, emitter.transform.position);
        });

    /// <summary>A target search picked a target, or none.</summary>
    public void Target(GameObject unit, GameObject? target) =>
        Write("target", w =>
        {
            w.WriteString("unit", NameOf(unit));
            if (target is null) w.WriteNull("target");
            else w.WriteString("target", NameOf(target));
        });

    /// <summary>A strike or shot leaves its attacker (a melee contact, a gun shot, a zombie's claw, which has no kind).</summary>
    public void Strike(GameObject attacker, GameObject victim, Weapon? kind, int damage) =>
        Write("strike", w =>
        {
            w.WriteString("unit", NameOf(attacker));
            w.WriteString("target", NameOf(victim));
            if (kind is { } k) w.WriteString("kind", k.ToString());
            else w.WriteNull("kind");
            w.WriteNumber("damage", damage);
        });

    /// <summary>A damage entry point was called: what it removes and who dealt it (see <see cref="UnitOf"/>).</summary>
    public void Damage(GameObject victim, Weapon? kind, float damage, Transform? attackPos) =>
        Write("damage", w =>
        {
            w.WriteString("unit", NameOf(victim));
            if (kind is { } k) w.WriteString("kind", k.ToString());
            else w.WriteNull("kind");
            w.WriteNumber("damage", Round(damage));
            if (attackPos is null) w.WriteNull("attacker");
            else w.WriteString("attacker", NameOf(UnitOf(attackPos)));
        });

    public void KnockDown(GameObject unit) => Write("knockdown", w => w.WriteString("unit", NameOf(unit)));

    /// <summary>A unit died; <paramref name="kind"/> is the kind of the killing hit, when there was one.</summary>
    public void Death(GameObject unit, Weapon? kind) =>
        Write("death", w =>
        {
            w.WriteString("unit", NameOf(unit));
            if (kind is { } k) w.WriteString("kind", k.ToString());
            else w.WriteNull("kind");
        });

    public void RagdollFrozen(GameObject unit) => Write("ragdoll_frozen", w => w.WriteString("unit", NameOf(unit)));

    /// <summary>A rocket or grenade left its launcher.</summary>
    public void Launch(GameObject shooter, string projectile, GameObject? target) =>
        Write("launch", w =>
        {
            w.WriteString("unit", NameOf(shooter));
            w.WriteString("projectile", projectile);
            if (target is null) w.WriteNull("target");
            else w.WriteString("target", NameOf(target));
        });

    /// <summary>A rocket, grenade or charge went off.</summary>
    public void Blast(GameObject source, string what, Vector3 at) =>
        Write("blast", w =>
        {
            w.WriteString("unit", NameOf(source));
            w.WriteString("what", what);
            WritePosition(w, at);
        });

    /// <summary>A wave of zombies was released; <paramref name="size"/> is how many it brings, when known.</summary>
    public void Wave(int index, int size) =>
        Write("wave", w =>
        {
            w.WriteNumber("wave", index);
            w.WriteNumber("size", size);
        });

    /// <summary>The battle began, with the team that stands on the field.</summary>
    public void BattleStarted(int humans, int zombies) =>
        Write("battle", w =>
        {
            w.WriteNumber("humans", humans);
            w.WriteNumber("zombies", zombies);
        });

    public void Outcome(string outcome) => Write("outcome", w => w.WriteString("outcome", outcome));

    /// <summary>An event of a kind the typed calls do not cover, with string fields.</summary>
    public void Note(string kind, params (string key, string value)[] fields) =>
        Write(kind, w =>
        {
            foreach (var (key, value) in fields) w.WriteString(key, value);
        });

    public void Flush() => _writer.Flush();

    private void Write(string kind, Action<Utf8JsonWriter> fields)
    {
        _buffer.Clear();
        using (var w = new Utf8JsonWriter(_buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteNumber("t", Math.Round(_clock.timeAsDouble, 4));
            w.WriteString("event", kind);
            fields(w);
            w.WriteEndObject();
        }
        _writer.Write(Encoding.UTF8.GetString(_buffer.WrittenSpan));
        _writer.Write('\n');
        LineCount++;
    }

    private static void WritePosition(Utf8JsonWriter w, Vector3 p, string key = "at")
    {
        w.WriteStartArray(key);
        w.WriteNumberValue(Round(p.X));
        w.WriteNumberValue(Round(p.Y));
        w.WriteNumberValue(Round(p.Z));
        w.WriteEndArray();
    }

    private static double Round(float v) => Math.Round((double)v, 3);
}
