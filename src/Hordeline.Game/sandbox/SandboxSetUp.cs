using System.Globalization;
using System.Numerics;
using Hordeline.Engine;
using Hordeline.Engine.Content;
using Hordeline.Engine.Rendering;
using Hordeline.Engine.UI;

namespace Hordeline.Game;

/// <summary>
/// The sandbox's set-up on a level's ground: the level's own horde, spawners and front are taken away, and the player
/// places fighters of every kind and zombies of every kind anywhere on the ground (a click places the chosen kind, a
/// click on a unit takes it back), up to <see cref="SandboxSession.MostPerSide"/> a side and without money. START
/// fights it out by the game's own rules; SAVE writes the set-up to battles/, CLEAR empties the ground, MENU leaves.
/// Sits on the sandbox panel's press surface; outside the sandbox it stays hidden and does nothing.
/// </summary>
public sealed class SandboxSetUp : Behaviour, IPressHandler
{
    /// <summary>No two units closer than this on the ground.</summary>
    public const float Spacing = 0.7f;

    public GameObject? panel;

    /// <summary>The kind bar: a press on it picks nothing on the ground behind it.</summary>
    public RectTransform? bar;
    public Transform? fighterKinds;
    public Transform? zombieKinds;
    public GameObject? kindButton;
    public Text? counters;
    public Text? status;
    public Camera? cam;
    public LayerMask ground;

    /// <summary>The chosen kind: 0-9 a fighter kind, 10 on the zombie templates in the roster's order.</summary>
    public int chosen;

    private readonly List<(GameObject unit, string kind)> _fighters = new();
    private readonly List<(GameObject unit, string kind)> _zombies = new();
    private readonly List<Image> _kindImages = new();
    private bool _on;

    public IReadOnlyList<(GameObject unit, string kind)> Fighters => _fighters;

    public IReadOnlyList<(GameObject unit, string kind)> Zombies => _zombies;

    private static readonly Color Chosen = Color.FromHex("#F2C230");
    private static readonly Color NotChosen = Color.FromHex("#FFFFFF");

    protected override void Start()
    {
        var gm = GameManager.Instance;
        var session = SandboxSession.Of(Runtime);
        _on = gm != null && session != null && GameManager.curLevel >= 0 && SandboxSession.Plays(Runtime, GameManager.curLevel);
        panel?.SetActive(false);
        if (!_on) return;
        ClearLevel(gm!.levels[GameManager.curLevel]);
        MakeKindButtons(gm);
        if (session!.SetUp is { } setUp) Restore(setUp);
        Choose(0);
    }

    protected override void Update()
    {
        if (!_on) return;
        var gm = GameManager.Instance;
        if (gm is null || GameManager.started) return;
        // The set-up view opens the campaign's team panel, its hints and its cells; the sandbox shows its own panel instead.
        HideIfShown(gm.setTeamUI);
        HideIfShown(gm.tut);
        HideIfShown(gm.tut2);
        HideIfShown(gm.nextLevel);
        HideIfShown(gm.setArea);
        if (GameManager.sceneSet && panel is { activeSelf: false }) panel.SetActive(true);
    }

    private static void HideIfShown(GameObject? panel)
    {
        if (panel is { activeSelf: true }) panel.SetActive(false);
    }

    public void OnPress(PointerEvent e)
    {
        if (bar != null && bar.screenRect.Contains(e.position)) return;
        PressAt(e.position);
    }

    /// <summary>Places the chosen kind where the screen point meets the ground, or takes back the unit there.</summary>
    public void PressAt(Vector2 screenPoint)
    {
        if (!_on || GameManager.started || cam == null) return;
        var ray = cam.ScreenPointToRay(screenPoint);
        if (!Physics.Raycast(ray.origin, ray.direction, out var hit, float.PositiveInfinity, LayerMask.Of(Layers.Human, Layers.Zombie) | ground)) return;
        if (TakeBack(hit.collider.gameObject)) return;
        if (hit.collider.gameObject.layer != Layers.Default && !ground.Contains(hit.collider.gameObject.layer)) return;
        Place(chosen, hit.point);
    }

    /// <summary>Puts a unit of kind index <paramref name="kind"/> at a ground point; null when placed, else why not.</summary>
    public string? Place(int kind, Vector3 at)
    {
        var gm = GameManager.Instance;
        if (gm?.setChars is not { } shop || CharacterMANAGER.Instance is not { } roster) return "no game";
        var fighter = kind < shop.models.Count;
        var side = fighter ? _fighters : _zombies;
        if (side.Count >= SandboxSession.MostPerSide) return Refuse($"{(fighter ? "fighters" : "zombies")}: {SandboxSession.MostPerSide} is the most a side may have");
        foreach (var (unit, _) in _fighters.Concat(_zombies))
            if (Vector3.DistanceSquared(unit.transform.position, at) < Spacing * Spacing) return Refuse("too close to another unit");
        if (fighter)
        {
            var placed = Instantiate(shop.models[kind], at, Rotation.Euler(0f, 0f, 0f));
            _fighters.Add((placed, ((Weapon)kind).ToString()));
        }
        else
        {
            var z = kind - shop.models.Count;
            if (z < 0 || z >= roster.enemyTemplates.Count) return "no kind";
            var template = roster.enemyTemplates[z].gameObject;
            // Part of the level, awake and waiting in the roster as a level's own horde waits for the start.
            var placed = Instantiate(template, at, Rotation.Euler(0f, 180f, 0f), gm.levels[GameManager.curLevel].transform);
            _zombies.Add((placed, TemplateName(z)));
        }
        Show();
        return null;
    }

    public void Choose(int kind)
    {
        chosen = kind;
        for (var i = 0; i < _kindImages.Count; i++) _kindImages[i].color = i == kind ? Chosen : NotChosen;
    }

    /// <summary>The START button: the battle begins with the set-up as it stands, which a restart puts back.</summary>
    public void StartBattle()
    {
        if (!_on || GameManager.started) return;
        if (_fighters.Count == 0 || _zombies.Count == 0)
        {
            Refuse("place at least one fighter and one zombie");
            return;
        }
        SandboxSession.Of(Runtime)!.SetUp = Snapshot();
        panel?.SetActive(false);
        GameManager.Instance!.StartGamePlay();
        CharacterMANAGER.Instance!.StartLevel();
    }

    public void Save()
    {
        if (!_on) return;
        try
        {
            var name = SandboxSession.Of(Runtime)!.Save(Snapshot());
            Say($"Saved as {name}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Say($"Could not save: {e.Message}");
        }
    }

    public void Clear()
    {
        if (!_on || GameManager.started) return;
        foreach (var (unit, _) in _fighters.Concat(_zombies).ToList()) TakeBack(unit);
    }

    public void Menu() => GameManager.Instance?.MainMenu();

    /// <summary>The set-up as it stands, for a file or a restart.</summary>
    public SandboxBattle Snapshot() => new()
    {
        level = GameManager.curLevel + 1,
        fighters = _fighters.Select(f => new SandboxUnit { kind = f.kind, at = f.unit.transform.position }).ToList(),
        zombies = _zombies.Select(z => new SandboxUnit { kind = z.kind, at = z.unit.transform.position }).ToList(),
    };

    private void Restore(SandboxBattle setUp)
    {
        var shop = GameManager.Instance!.setChars!;
        foreach (var f in setUp.fighters)
            if (Enum.TryParse<Weapon>(f.kind, out var w)) Place((int)w, f.at);
        foreach (var z in setUp.zombies)
        {
            var index = ZombieTemplateNames().IndexOf(z.kind);
            if (index >= 0) Place(shop.models.Count + index, z.at);
        }
        Say("");
    }

    private bool TakeBack(GameObject hitObject)
    {
        var roster = CharacterMANAGER.Instance;
        foreach (var side in new[] { _fighters, _zombies })
            for (var i = 0; i < side.Count; i++)
            {
                var unit = side[i].unit;
                if (!Within(hitObject.transform, unit.transform)) continue;
                if (side == _fighters) roster?.humans.Remove(unit.transform);
                else roster?.enemies.Remove(unit.transform);
                side.RemoveAt(i);
                Destroy(unit);
                Show();
                return true;
            }
        return false;
    }

    private static bool Within(Transform t, Transform root)
    {
        for (var x = t; x != null; x = x.parent)
            if (x == root) return true;
        return false;
    }

    /// <summary>The level's own zombies, spawners and waves go: the sandbox's battle is the player's alone.</summary>
    private void ClearLevel(GameObject level)
    {
        var roster = CharacterMANAGER.Instance;
        foreach (var zombie in level.GetComponentsInChildren<EnemyAI>(includeInactive: true))
        {
            roster?.enemies.Remove(zombie.transform);
            Destroy(zombie.gameObject);
        }
        foreach (var spawner in level.GetComponentsInChildren<CreateEnemy>(includeInactive: true)) Destroy(spawner.gameObject);
        if (level.transform.Find("FRONT") is { } front) Destroy(front.gameObject);
    }

    private void MakeKindButtons(GameManager gm)
    {
        if (kindButton is null) return;
        var fighters = gm.setChars?.models.Count ?? 0;
        for (var i = 0; i < fighters; i++) KindButton(fighterKinds, i, ((Weapon)i).ToString(), i);
        var zombies = ZombieTemplateNames();
        for (var i = 0; i < zombies.Count; i++) KindButton(zombieKinds, fighters + i, zombies[i][(zombies[i].LastIndexOf('/') + 1)..], i);
    }

    private void KindButton(Transform? row, int kind, string label, int column)
    {
        if (row is null) return;
        var button = Instantiate(kindButton!, row);
        button.name = "Kind" + kind.ToString(CultureInfo.InvariantCulture);
        if (button.GetComponent<RectTransform>() is { } rect) rect.anchoredPosition = new Vector2(8f + column * 76f, 0f);
        if (button.transform.Find("Label")?.GetComponent<Text>() is { } text) text.text = label;
        if (button.GetComponent<Image>() is { } image) _kindImages.Add(image);
        if (button.GetComponent<Button>() is { } b) b.Clicked += () => Choose(kind);
    }

    private List<string>? _zombieNames;

    /// <summary>The content names of the roster's zombie templates, in its order, as a saved set-up names them.</summary>
    private List<string> ZombieTemplateNames() => _zombieNames ??= SandboxSession.ZombieNames(Runtime, CharacterMANAGER.Instance);

    private string TemplateName(int index) => ZombieTemplateNames()[index];

    private void Show()
    {
        if (counters != null)
            counters.text = string.Create(CultureInfo.InvariantCulture,
                $"Fighters {_fighters.Count}/{SandboxSession.MostPerSide}   Zombies {_zombies.Count}/{SandboxSession.MostPerSide}");
    }

    private string Refuse(string why)
    {
        Say(why);
        return why;
    }

    private void Say(string text)
    {
        if (status != null) status.text = text;
    }
}
