using System.Numerics;
using Hordeline.Engine;
using Hordeline.Engine.Audio;
using Hordeline.Engine.Content;
using Hordeline.Engine.Services;
using Hordeline.Engine.UI;

namespace Hordeline.Game.Tests.Flow;

/// <summary>
/// The real game scene on a headless runtime: fixed 1/60 s frames, a seed, a recording audio backend, a
/// 1280x720 interface, an analytics recorder and a throw-away preferences folder.
/// </summary>
internal sealed class GameWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    private static readonly Lazy<ContentLibrary> Library = new(() =>
        ContentLibrary.Load(ContentFolder.FindFrom(AppContext.BaseDirectory)!, GameContentTypes.Create()));

    public readonly Runtime Runtime;
    public readonly RecordingAudioBackend Sound = new();
    public readonly AnalyticsLog Analytics = new();
    private readonly TempFolder? _ownFolder;
    private readonly string _data;

    public GameWorld(Action<Runtime>? beforeLoad = null, string? dataFolder = null)
    {
        if (dataFolder is null) _ownFolder = new TempFolder("hordeline-flow-");
        _data = dataFolder ?? _ownFolder!.Path;
        Runtime = new Runtime(new RuntimeOptions { DataFolder = _data, Seed = 7 });
        AudioSystem.Of(Runtime).backend = Sound;
        UiSystem.Of(Runtime).SetScreenSize(1280, 720);
        Runtime.Services.Set<IAnalytics>(Analytics);
        Library.Value.RegisterScenes(Runtime);
        beforeLoad?.Invoke(Runtime);
        Runtime.LoadSceneNow(GameManager.SceneName);
        Step();
    }

    public string DataFolder => _data;

    public static ContentLibrary Content => Library.Value;

    /// <summary>Registers what the window registers: the host (headless here), settings, rating dialog and house breaks.</summary>
    public static Action<Runtime> WithServices(HeadlessApplicationHost host) => runtime => GameBoot.AddServices(runtime, Library.Value, host);

    public HouseAds Breaks => (HouseAds)Runtime.Services.Get<IAdService>();

    public GameManager Game => GameManager.Instance!;

    public SetCharacters Placement => Find("Canvas/gameUI/setTeamUI/PressSurface").GetComponent<SetCharacters>()!;

    public GameObject Find(string path) => Runtime.Scene.Find(path) ?? throw new InvalidOperationException($"no object at '{path}'");

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Runtime.Step(Frame);
    }

    public void Run(float seconds) => Step((int)MathF.Round(seconds / Frame));

    public void Click(string path)
    {
        var button = Find(path).GetComponent<Button>() ?? throw new InvalidOperationException($"'{path}' is no button");
        button.Click();
        Step();
    }

    /// <summary>A press and release at a screen point, y up from the bottom, as the window delivers it.</summary>
    public void Tap(Vector2 point)
    {
        var ui = UiSystem.Of(Runtime);
        var window = new Vector2(point.X, ui.screenHeight - point.Y);
        ui.PointerPressed(0, window);
        ui.PointerReleased(0, window);
        Step();
    }

    /// <summary>Reloads straight into a level's team set-up (the restart path, without the fly-over).</summary>
    public void EnterSetUp(int level)
    {
        GameManager.curLevel = level;
        GameManager.isRestart = true;
        Runtime.LoadSceneNow(GameManager.SceneName);
        Step(2);
        GiveBankClips();
    }

    /// <summary>Gives the sound bank one clip named after each of its fields, so tests can count what played.</summary>
    public void GiveBankClips()
    {
        var bank = PlayCrashes.Instance!;
        foreach (var field in typeof(PlayCrashes).GetFields())
        {
            if (field.FieldType == typeof(AudioClip)) field.SetValue(bank, new AudioClip(field.Name, new float[64], 22050));
            else if (field.FieldType == typeof(List<AudioClip>)) field.SetValue(bank, new List<AudioClip> { new(field.Name, new float[64], 22050) });
        }
    }

    public int Played(string clipName) => Sound.Played.Count(p => p.clip == clipName);

    public void Dispose()
    {
        Runtime.Dispose();
        _ownFolder?.Dispose();
    }

    internal sealed class AnalyticsLog : IAnalytics
    {
        public readonly List<(string name, Dictionary<string, int> values)> Events = new();

        public void CustomEvent(string name, IReadOnlyDictionary<string, int> values) => Events.Add((name, new Dictionary<string, int>(values)));
    }
}
