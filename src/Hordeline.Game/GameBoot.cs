using Hordeline.Engine;
using Hordeline.Engine.Animation;
using Hordeline.Engine.Audio;
using Hordeline.Engine.Content;
using Hordeline.Engine.Effects;
using Hordeline.Engine.Scripting;
using Hordeline.Engine.Services;
using Hordeline.Engine.Storage;
using Hordeline.Engine.UI;

namespace Hordeline.Game;

/// <summary>
/// Starts the game the same way in every host (the window, the simulator, tests): content loaded and checked,
/// a runtime with the engine systems the game's components need, the host's services, every scene registered
/// and the first one loaded. The host then calls <see cref="BeforeStep"/> and <c>Runtime.Step</c> each frame.
/// </summary>
public sealed class GameBoot
{
    public const string FirstScene = "main";

    private GameBoot(ContentLibrary content, Runtime runtime)
    {
        Content = content;
        Runtime = runtime;
    }

    public ContentLibrary Content { get; }

    public Runtime Runtime { get; }

    /// <summary>Finds interface elements for scripts' clicks (by path or label text).</summary>
    public IScriptTargetResolver TargetResolver { get; } = new UiScriptTargets();

    /// <summary>
    /// Loads <paramref name="folder"/> (by default the content folder found from the working folder or the app).
    /// Never throws on bad content; look at the library's Report before <see cref="Start"/>.
    /// </summary>
    public static ContentLibrary LoadContent(string? folder = null) =>
        ContentLibrary.Load(folder ?? ContentFolder.Find() ?? Path.Combine(Environment.CurrentDirectory, ContentFolder.Name), GameContentTypes.Create(), FirstScene);

    /// <summary>
    /// Builds the runtime and loads <paramref name="scene"/>. Analytics go to the runtime's data folder (the
    /// options' DataFolder, else the player's). Throws <see cref="ContentException"/> when the content has errors.
    /// </summary>
    public static GameBoot Start(ContentLibrary content, IAudioBackend audio, IApplicationHost application,
        RuntimeOptions? options = null, string scene = FirstScene)
    {
        ArgumentNullException.ThrowIfNull(content);
        if (content.Report.HasErrors) throw new ContentException(content.Report);
        var runtime = new Runtime(options);
        AddSystems(runtime);
        AudioSystem.Of(runtime).backend = audio;

        var dataFolder = runtime.Options.DataFolder ?? DataFolder.Resolve();
        runtime.Services.Set<IAnalytics>(new JsonLinesAnalytics(dataFolder, () => runtime.Clock.time, runtime.Options.Log));
        // Progress only rises, whichever of two games on one store saves last.
        runtime.Preferences.KeepHighest(GameManager.ProgressKey);
        AddServices(runtime, content, application);
        runtime.Services.Set(CustomLevels.Read(content, dataFolder));
        runtime.Services.Set(new SandboxSession(dataFolder));
        ReplayStore.Prepare(runtime);
        new PlayerSettings(runtime.Preferences).Apply(runtime);

        content.RegisterScenes(runtime);
        runtime.LoadSceneNow(scene);
        return new GameBoot(content, runtime);
    }

    /// <summary>
    /// The services every host gives the game, besides analytics: the host itself, the installed game's settings,
    /// the content library, the rating dialog and the house breaks between rounds.
    /// </summary>
    public static void AddServices(Runtime runtime, ContentLibrary content, IApplicationHost application)
    {
        runtime.Services.Set(application);
        runtime.Services.Set(Data<GameSettings>(content, GameSettings.DataName) ?? new GameSettings());
        runtime.Services.Set(content);
        runtime.Services.Set(new BattleSession(runtime, freshSeeds: false));
        runtime.Services.Set<IRatingPrompt>(new SceneRatingPrompt());
        var breaks = new HouseAds(Template(content, BreakCardScreen), Template(content, BreakShowcaseScreen),
            Data<BreakCards>(content, BreakWords) ?? new BreakCards());
        runtime.AddSystem(breaks);
        runtime.Services.Set<IAdService>(breaks);
    }

    public const string BreakCardScreen = "templates/ui/breakCard";
    public const string BreakShowcaseScreen = "templates/ui/breakShowcase";
    public const string BreakWords = "breaks/cards";

    // Small content folders (tests, tools) may leave these out; the game then runs without them.
    private static GameObject? Template(ContentLibrary content, string name) =>
        content.TemplateNames.Contains(name) ? content.GetTemplate(name) : null;

    private static T? Data<T>(ContentLibrary content, string name) where T : class =>
        content.DataNames.Contains(name) ? content.GetData<T>(name) : null;

    /// <summary>
    /// The systems made up front rather than on first use, so their order each frame is fixed: poses first, then
    /// particles, the interface, and sound last so it hears where everything ended up.
    /// </summary>
    public static void AddSystems(Runtime runtime)
    {
        if (runtime.GetSystem<AnimationSystem>() is null) runtime.AddSystem(new AnimationSystem());
        EffectsSystem.Of(runtime);
        UiSystem.Of(runtime);
        AudioSystem.Of(runtime);
    }

    /// <summary>Call once a frame before <c>Runtime.Step</c>: hands the pointer's events to the interface.</summary>
    public void BeforeStep() => UiPointerFeed.Feed(Runtime);
}
