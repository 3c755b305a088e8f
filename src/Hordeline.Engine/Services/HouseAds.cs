using System.Numerics;
using Hordeline.Engine.Rendering;

namespace Hordeline.Engine.Services;

/// <summary>
/// The game's own breaks between rounds, offline: a still card (closable after <see cref="CardCloseAfter"/> s) or a
/// short moving showcase (a slow camera pass over whatever the scene shows, <see cref="ShowcaseLength"/> s), with
/// words from content. Breaks run on real time, since the game freezes its own clock while one is up.
///
/// It behaves as a network service would, in the order a game expects: initialising reports the configuration
/// loaded on a later frame; a load is ready a moment later; a break asked for shows from the next frame on (after
/// a scene reload asked for in the same frame), raising <see cref="AdWillDisplay"/> then, and
/// <see cref="AdClosed"/> on the frame after the player closes it. A shown break loads its next one by itself: a card
/// at once, a showcase only after <see cref="ShowcaseReloadTime"/>, so breaks are not always the same kind.
/// Switched off (<see cref="breaksEnabled"/> false), nothing is ever ready, so nothing shows.
/// </summary>
public sealed class HouseAds : EngineSystem, IAdService
{
    public const float LoadTime = 0.5f;

    /// <summary>A shown showcase is followed by a fresh one only this much later (real seconds), so cards come between.</summary>
    public const float ShowcaseReloadTime = 180f;
    public const float CardCloseAfter = 2f;
    public const float ShowcaseLength = 5f;
    public const int ScreenSortingOrder = 100;

    private readonly GameObject? _cardScreen;
    private readonly GameObject? _showcaseScreen;
    private readonly BreakCards _words;
    private readonly Slot _card = new();
    private readonly Slot _showcase = new();
    private bool _initialized;
    private bool _configurationDue;

    private AdEvent? _asked;
    private int _askedInFrame;
    private AdEvent? _showing;
    private float _elapsed;
    private bool _closeAsked;
    private int _nextCard;
    private int _nextShowcase;
    private BreakCard _current = new();
    private GameObject? _screen;
    private CameraPass? _pass;

    /// <param name="cardScreen">Template of the still break's screen, with a <see cref="BreakScreen"/> on its root.</param>
    /// <param name="showcaseScreen">Template of the moving break's screen, likewise.</param>
    public HouseAds(GameObject? cardScreen, GameObject? showcaseScreen, BreakCards words)
    {
        _cardScreen = cardScreen;
        _showcaseScreen = showcaseScreen;
        _words = words ?? throw new ArgumentNullException(nameof(words));
    }

    public event Action? ConfigurationLoaded;
    public event Action<AdEvent>? AdWillDisplay;
    public event Action<AdEvent>? AdClosed;

    /// <summary>The player's "breaks between rounds" setting.</summary>
    public bool breaksEnabled { get; set; } = true;

    /// <summary>How the service was started, as the game asked.</summary>
    public AdServiceOptions? Options { get; private set; }

    /// <summary>The break on screen (or asked for and about to be), if any.</summary>
    public AdEvent? Showing => _showing ?? _asked;

    /// <summary>Seconds the break on screen has been up, in real time.</summary>
    public float Elapsed => _elapsed;

    /// <summary>Whether the player may close the break on screen now.</summary>
    public bool CanClose => _showing is { } s && _elapsed >= LengthOf(s.Kind);

    public BreakCard CurrentCard => _current;

    public void Initialize(AdServiceOptions options)
    {
        Options = options ?? throw new ArgumentNullException(nameof(options));
        if (_initialized) return;
        _initialized = true;
        _configurationDue = true;
    }

    public void LoadInterstitial(string placement) => Load(_card);

    public void LoadVideo(string placement) => Load(_showcase);

    // A break without a screen could never be closed, so without its template a kind is never ready.
    public bool IsInterstitialReady(string placement) => breaksEnabled && _cardScreen != null && _card.Ready;

    public bool IsVideoReady(string placement) => breaksEnabled && _showcaseScreen != null && _showcase.Ready;

    public void ShowInterstitial(string placement) => Ask(_card, AdKind.Interstitial, placement);

    public void ShowVideo(string placement) => Ask(_showcase, AdKind.Video, placement);

    /// <summary>The close button: ends the break once it may be closed (the event follows on the next frame).</summary>
    public void Close()
    {
        if (CanClose) _closeAsked = true;
    }

    private void Load(Slot slot, float seconds = LoadTime)
    {
        if (!_initialized || slot.Ready || slot.Loading) return;
        slot.Loading = true;
        slot.LoadLeft = seconds;
    }

    private void Ask(Slot slot, AdKind kind, string placement)
    {
        var ready = kind == AdKind.Video ? IsVideoReady(placement) : IsInterstitialReady(placement);
        if (!ready || Showing != null) return;
        slot.Ready = false;
        _asked = new AdEvent(kind, placement);
        _askedInFrame = Runtime.Clock.frameCount;
    }

    public override void FrameTick(float deltaTime)
    {
        var realDelta = Runtime.Clock.unscaledDeltaTime;
        if (_configurationDue)
        {
            _configurationDue = false;
            ConfigurationLoaded?.Invoke();
        }
        _card.Advance(realDelta);
        _showcase.Advance(realDelta);

        if (_closeAsked && _showing is { } closing)
        {
            _closeAsked = false;
            TakeDown();
            _showing = null;
            if (closing.Kind == AdKind.Video) Load(_showcase, ShowcaseReloadTime);
            else Load(_card);
            AdClosed?.Invoke(closing);
            return;
        }

        if (_asked is { } asked && Runtime.Clock.frameCount > _askedInFrame)
        {
            _asked = null;
            _showing = asked;
            _elapsed = 0f;
            _current = NextWords(asked.Kind);
            PutUp();
            Refresh(asked.Kind);
            AdWillDisplay?.Invoke(asked);
            return;
        }

        if (_showing is { } shown)
        {
            _elapsed += realDelta;
            if (_screen is null || !_screen.IsAlive()) PutUp();
            Refresh(shown.Kind);
        }
    }

    /// <summary>A scene reload under a break: the new scene gets the break's screen before its first frame is drawn.</summary>
    public override void SceneLoaded()
    {
        if (_showing is { } shown)
        {
            PutUp();
            Refresh(shown.Kind);
        }
    }

    public override void SceneUnloaded()
    {
        _screen = null;
        _pass = null;
    }

    private BreakCard NextWords(AdKind kind)
    {
        var list = kind == AdKind.Video && _words.showcases.Count > 0 ? _words.showcases : _words.cards;
        if (list.Count == 0) return new BreakCard { title = "Hordeline", text = "Place your fighters. Hold the line." };
        ref var next = ref kind == AdKind.Video ? ref _nextShowcase : ref _nextCard;
        var card = list[next % list.Count];
        next = (next + 1) % list.Count;
        return card;
    }

    private void PutUp()
    {
        var template = _showing?.Kind == AdKind.Video ? _showcaseScreen : _cardScreen;
        if (template is null) return;
        _screen = Runtime.Scene.Instantiate(template);
        var screen = _screen.GetComponent<BreakScreen>()
            ?? throw new InvalidOperationException($"break screen template '{template.name}' has no {nameof(BreakScreen)} on its root");
        screen.Fill(_current);
        if (screen.close != null) screen.close.Clicked += Close;
        if (_showing?.Kind == AdKind.Video && Camera.MainOf(Runtime) is { } camera) _pass = new CameraPass(camera.transform);
    }

    private void Refresh(AdKind kind)
    {
        _screen?.GetComponent<BreakScreen>()?.ShowTime(_elapsed, LengthOf(kind));
        _pass?.At(Scalar.Clamp01(_elapsed / ShowcaseLength));
    }

    private void TakeDown()
    {
        _pass?.Restore();
        _pass = null;
        if (_screen != null && _screen.IsAlive()) Runtime.Scene.DestroyImmediate(_screen);
        _screen = null;
    }

    private static float LengthOf(AdKind kind) => kind == AdKind.Video ? ShowcaseLength : CardCloseAfter;

    private sealed class Slot
    {
        public bool Ready;
        public bool Loading;
        public float LoadLeft;

        public void Advance(float realDelta)
        {
            if (!Loading) return;
            LoadLeft -= realDelta;
            if (LoadLeft > 0f) return;
            Loading = false;
            Ready = true;
        }
    }

    /// <summary>
    /// A slow sweep of the camera about the ground point it looks at, out 30 degrees and a little higher and back,
    /// and to where it was when the break ends, so the game's own camera moves go on from their place.
    /// </summary>
    private sealed class CameraPass
    {
        private const float Sweep = 30f;
        private const float Rise = 1.5f;

        private readonly Transform _camera;
        private readonly Vector3 _position;
        private readonly Quaternion _rotation;
        private readonly Vector3 _focus;

        public CameraPass(Transform camera)
        {
            _camera = camera;
            _position = camera.position;
            _rotation = camera.rotation;
            var forward = camera.forward;
            var ahead = forward.Y < -0.05f ? -_position.Y / forward.Y : 12f;
            _focus = _position + forward * MathF.Min(ahead, 40f);
        }

        public void At(float t)
        {
            if (!_camera.IsAlive()) return;
            var arc = MathF.Sin(MathF.PI * t);
            var turn = Rotation.AngleAxis(Sweep * arc, Vector3.UnitY);
            var position = _focus + Vector3.Transform(_position - _focus, turn) + new Vector3(0f, Rise * arc, 0f);
            _camera.SetPositionAndRotation(position, Rotation.LookRotation(_focus - position));
        }

        public void Restore()
        {
            if (_camera.IsAlive()) _camera.SetPositionAndRotation(_position, _rotation);
        }
    }
}
