using System.Collections;
using System.Numerics;
using Hordeline.Engine;
using Hordeline.Engine.Content;
using Hordeline.Engine.Audio;
using Hordeline.Engine.Input;
using Hordeline.Engine.Rendering;
using Hordeline.Engine.Services;
using Hordeline.Engine.Storage;
using Hordeline.Engine.UI;

namespace Hordeline.Game;

/// <summary>
/// The game-flow controller: main menu, team set-up, battle, won and lost. Every change of level reloads the
/// one scene; the class-level request (level index and why) tells the new scene what to build.
/// </summary>
public sealed class GameManager : Behaviour, IContentChecked
{
    public const string SceneName = "main";
    public const int LastLevel = 28;

    /// <summary>The campaign levels a player can pick: the scene's level list, up to the last level.</summary>
    public int PlayableLevelCount => Math.Min(levels.Count, LastLevel + 1);

    private static readonly SingleInstance<GameManager> instance = new();

    /// <summary>What outlives a scene reload: the level asked for and why, the set-up flags, the level's bounds, the ad clock.</summary>
    private sealed class ClassLevel
    {
        public int curLevel = -1;
        public bool isRestart, isNext, startLevel;
        public Transform? pos;
        public bool started, sceneSet;
        public float xMax, xMin, zMax, zMin;
        public bool gameRated;
        public float adTime = 120f, vidTime, vidDelay = 90f;
    }

    private static readonly ClassState<ClassLevel> state = new();

    private static ClassLevel S => state.Current;

    public static int curLevel { get => S.curLevel; set => S.curLevel = value; }
    public static bool isRestart { get => S.isRestart; set => S.isRestart = value; }
    public static bool isNext { get => S.isNext; set => S.isNext = value; }
    public static bool startLevel { get => S.startLevel; set => S.startLevel = value; }
    public static Transform? pos { get => S.pos; set => S.pos = value; }
    public static bool started { get => S.started; set => S.started = value; }
    public static bool sceneSet { get => S.sceneSet; set => S.sceneSet = value; }
    public static float xMax { get => S.xMax; set => S.xMax = value; }
    public static float xMin { get => S.xMin; set => S.xMin = value; }
    public static float zMax { get => S.zMax; set => S.zMax = value; }
    public static float zMin { get => S.zMin; set => S.zMin = value; }
    public static bool gameRated { get => S.gameRated; set => S.gameRated = value; }
    public static float adTime { get => S.adTime; set => S.adTime = value; }
    public static float vidTime { get => S.vidTime; set => S.vidTime = value; }
    public static float vidDelay { get => S.vidDelay; set => S.vidDelay = value; }

    public GameObject? nextLevel;
    public GameObject? tut;
    public GameObject? tut2;
    public GameObject? mainLvl;
    public GameObject? loading;
    public GameObject? loadingMenu;
    public Transform? cam;
    public GameObject? levelFlash;
    public float lerpPos = 1f;
    public float lerpRot = 1f;
    public GameObject? mainmenuUI;
    public GameObject? mainScreen;
    public GameObject? levelsScreen;
    public GameObject? gameUI;
    public GameObject? joysticks;
    public GameObject? setTeamUI;
    public GameObject? gameoverUI;
    public GameObject? levelCompletedUI;
    public List<GameObject> levels = new();
    public List<int> moneys = new();
    public List<int> units = new();
    public SetCharacters? setChars;
    public Transform? posFirst;
    public Transform? enemies;
    public int maxUnits;
    public GameObject? setArea;
    public GameObject? levels27_28;
    public GameObject? level29;
    public AudioSource? camAudio;
    public bool gameOver;
    public bool levelCompleted;
    public List<GameObject> bgSounds = new();
    public bool showRate;

    /// <summary>Shown instead of a next level once the last one is won.</summary>
    public GameObject? allLevelsDone;

    /// <summary>The in-level pause panel, which the pause key opens and closes.</summary>
    public GameObject? pausePanel;

    /// <summary>A gentle drift of the menu's view, switched on once the menu's glide has settled.</summary>
    public CameraShake? menuDrift;

    public static GameManager? Instance => instance.Get();

    protected override void Awake()
    {
        Time.timeScale = 1f;
        GameSpeed.Of(Runtime!).speed = 1f;
        setTeamUI?.SetActive(false);
        gameUI?.SetActive(false);
        joysticks?.SetActive(false);
        started = false;
        sceneSet = false;

        if (Prefs.HasKey("rated")) gameRated = true;

        if (startLevel || isRestart || isNext)
        {
            PauseHook.Of(Runtime!).toggle = _ => TogglePause();
            // A player's own level is placed after the campaign's, so it plays as any other.
            CustomLevels.Of(Runtime)?.PlaceSelected(this, curLevel);
            SetCurrentLevel(curLevel);
            return;
        }
        SandboxSession.Of(Runtime)?.End();
        // The menu has no pause: the key only closes an open dialog there.
        PauseHook.Of(Runtime!).toggle = _ => CloseDialog();

        Runtime!.Services.Find<IAdService>()?.Initialize(AdOptions);
        Require(mainLvl, nameof(mainLvl)).SetActive(true);
        pos = ChildOf(mainLvl!, "PLAYCAMPOS");
        posFirst = pos;
        curLevel = -1;
        var camera = Require(cam, nameof(cam));
        camera.SetPositionAndRotation(posFirst.position, posFirst.rotation);
        SetFarClip(100f);
        StartCoroutine(ZoomMainMenu());
        if (bgSounds.Count > 0) bgSounds[0].SetActive(true);
        // The shared scenery of the last levels stands where every level stands; the menu backdrop is no level.
        level29?.SetActive(false);
        levels27_28?.SetActive(false);
    }

    protected override void Start()
    {
        camAudio = cam?.GetComponent<AudioSource>();
        Audio.masterVolume = Prefs.GetInt("sounds", 1) != 0 ? 1f : 0f;
    }

    protected override void OnEnable()
    {
        if (Runtime?.Services.Find<IAdService>() is { } ads) ads.ConfigurationLoaded += OnAdConfigurationLoaded;
    }

    protected override void OnDisable()
    {
        if (Runtime?.Services.Find<IAdService>() is { } ads) ads.ConfigurationLoaded -= OnAdConfigurationLoaded;
    }

    private void OnAdConfigurationLoaded()
    {
        var ads = Runtime!.Services.Get<IAdService>();
        ads.LoadInterstitial(AdPlacement);
        ads.LoadVideo(AdPlacement);
    }

    public const string AdPlacement = "default";

    /// <summary>Every level of the list must open and be winnable; see <see cref="LevelContentCheck"/>.</summary>
    public void CheckContent(ContentCheck check)
    {
        if (check.InScene) LevelContentCheck.Check(this, check);
    }

    /// <summary>The preference holding the highest level index won.</summary>
    public const string ProgressKey = "levelCompleted";

    /// <summary>How the break service is started: no data protection consent questions, no user identifier.</summary>
    public static readonly AdServiceOptions AdOptions = new(SubjectToGdpr: false, ConsentGiven: true, AgeRestrictedUser: false, UserId: null, ForwardUserId: false);

    public const string RateTitle = "Do you like the game?";
    public const string RateMessage = "Please, take a moment to rate it!";

    private Preferences Prefs => Runtime!.Preferences;

    private AudioSystem Audio => AudioSystem.Of(Runtime!);

    // ---- level set-up ----

    public void SetCurrentLevel(int cur)
    {
        if (cur < 0 || cur >= levels.Count || cur >= moneys.Count || cur >= units.Count)
            throw new InvalidOperationException(
                $"{nameof(GameManager)} on '{name}' was asked for level {cur}, but has {levels.Count} levels, {moneys.Count} moneys and {units.Count} units");
        BattleSession.Of(Runtime)?.BeginSetUp();
        mainLvl?.SetActive(false);
        if (bgSounds.Count > 0) bgSounds[0].SetActive(false);
        SetFarClip(50f);
        levelFlash?.SetActive(true);
        mainmenuUI?.SetActive(false);
        gameUI?.SetActive(true);

        curLevel = cur;
        var custom = levels[cur].GetComponent<CustomLevel>();
        foreach (var i in custom?.ambience ?? (IEnumerable<int>)AmbienceFor(cur))
            if (i < bgSounds.Count) bgSounds[i].SetActive(true);

        // The next copy of a player's own level is made on a worker a moment after this reload, ready for a restart.
        if (custom != null) Invoke(nameof(PrepareCustomCopy), CustomCopyDelay);

        var title = levelFlash?.GetComponentInChildren<Text>(includeInactive: true);
        if (title != null) title.text = custom is null ? "Level " + (cur + 1) : custom.title;

        maxUnits = units[cur];
        setChars?.AssignMoneyUnits(moneys[cur], units[cur]);
        CharacterMANAGER.Instance?.ClearList();

        var level = levels[cur];
        level.SetActive(true);
        xMax = ChildOf(level, "Xmax").position.X;
        xMin = ChildOf(level, "Xmin").position.X;
        zMax = ChildOf(level, "Zmax").position.Z;
        zMin = ChildOf(level, "Zmin").position.Z;

        pos = ChildOf(level, "PLAYCAMPOS");
        posFirst = pos;
        pos.Translate(new Vector3(0f, 2.5f, 0f), Space.Self);
        pos.Rotate(new Vector3(6f, 0f, 0f), Space.Self);
        Require(cam, nameof(cam)).SetPositionAndRotation(pos.position, pos.rotation);

        if (isRestart)
        {
            setTeamUI?.SetActive(true);
            joysticks?.SetActive(true);
            sceneSet = true;
        }
        else StartCoroutine(ZoomInPlay());

        isRestart = false;
        isNext = false;
        startLevel = false;

        setArea = ChildOf(level, "SETAREA").gameObject;

        if (cur is 26 or 27) level29?.SetActive(false);
        else if (cur == 28) levels27_28?.SetActive(false);
        else
        {
            level29?.SetActive(false);
            levels27_28?.SetActive(false);
        }
    }

    /// <summary>Seconds after a player's own level is chosen that its next copy is started.</summary>
    public const float CustomCopyDelay = 1f;

    public void PrepareCustomCopy() => CustomLevels.Of(Runtime)?.PrepareNextCopy();

    /// <summary>Which ambience loops play on a level.</summary>
    public static int[] AmbienceFor(int level) => level switch
    {
        >= 0 and <= 6 => [0],
        >= 7 and <= 10 => [1],
        11 => [1, 2],
        >= 12 and <= 17 => [2],
        18 or 19 => [1, 2],
        20 => [2],
        >= 21 and <= 25 => [2, 0],
        26 or 27 => [0],
        28 => [1],
        _ => [],
    };

    public void StartGamePlay()
    {
        // Seeded before the horde wakes, so everything the battle draws follows from its seed.
        BattleSession.Of(Runtime)?.BeginBattle(curLevel + 1, CharacterMANAGER.Instance, setChars);
        var level = levels[curLevel];
        ChildOf(level, "ENEMIES").gameObject.SetActive(true);
        setArea?.SetActive(false);
        PlayOnCamera(PlayCrashes.Instance?.selectUnit);
        started = true;
        if (RotateCam.Instance?.surface is { } dragSurface) dragSurface.enabled = true;
        // The title is a flash for the set-up: it never stays over the battle.
        levelFlash?.SetActive(false);
    }

    // ---- outcome ----

    /// <summary>A player's own level or a sandbox battle is being played: no step of the campaign.</summary>
    private bool OffCampaign => CustomLevels.IsCustom(levels[curLevel]) || SandboxSession.Plays(Runtime, curLevel);

    public void LevelCompleted()
    {
        if (gameOver || levelCompleted) return;
        levelCompleted = true;
        BattleSession.Of(Runtime)?.Finish("won");
        Invoke(nameof(SetCompleted), 1.4f);
        // A player's own level or a sandbox battle is no step of the campaign: it unlocks nothing.
        if (OffCampaign) return;
        if (!Prefs.HasKey("levelCompleted") || Prefs.GetInt("levelCompleted") < curLevel)
            Prefs.SetInt("levelCompleted", curLevel);
        Runtime!.Services.Find<IAnalytics>()?.CustomEvent("LevelCompleted", new Dictionary<string, int> { ["level"] = curLevel });
        if (curLevel == 2 && !gameRated) showRate = true;
    }

    public void SetCompleted()
    {
        levelCompletedUI?.SetActive(true);
        PlayOnCamera(PlayCrashes.Instance?.levelWon);
    }

    public void LevelFailed()
    {
        if (gameOver || levelCompleted) return;
        gameOver = true;
        BattleSession.Of(Runtime)?.Finish("lost");
        Invoke(nameof(SetFailed), 1.4f);
    }

    public void SetFailed()
    {
        PlayOnCamera(PlayCrashes.Instance?.levelFailed);
        gameoverUI?.SetActive(true);
    }

    // ---- reload requests ----

    public void StartLevel(int lvl)
    {
        curLevel = lvl;
        startLevel = true;
        Reload(loadingMenu);
    }

    public void NextLevel()
    {
        if (showRate)
        {
            ShowRatePop();
            return;
        }
        // A player's own level and the sandbox have no next one: back to the menu.
        if (OffCampaign)
        {
            MainMenu();
            return;
        }
        // There is no level after the last: the player learns the campaign is done and goes back to the menu.
        if (curLevel >= Math.Min(LastLevel, levels.Count - 1))
        {
            if (allLevelsDone != null)
            {
                // The notice takes the won panel's place; its buttons would show through otherwise.
                levelCompletedUI?.SetActive(false);
                allLevelsDone.SetActive(true);
            }
            else MainMenu();
            return;
        }
        ShowAd();
        curLevel += 1;
        isNext = true;
        Reload(loading);
    }

    public void Restart()
    {
        ShowAd();
        isRestart = true;
        Reload(loading);
    }

    public void MainMenu()
    {
        isRestart = false;
        Reload(loading);
    }

    public void ExitGame() => Runtime!.Services.Find<IApplicationHost>()?.Quit();

    public void Paused(bool set)
    {
        Audio.masterVolume = set ? 0f : 1f;
        Time.timeScale = set ? 0f : 1f;
    }

    /// <summary>The pause key in a level: opens the pause panel and pauses, or closes it and resumes.</summary>
    public void TogglePause()
    {
        if (pausePanel == null || !this.IsAlive() || CloseDialog()) return;
        // Over a break (its own freeze) or a decided level's panel a pause would hide behind or undo what shows.
        if (Runtime!.Services.Find<IAdService>() is HouseAds { Showing: not null }) return;
        if (levelCompletedUI is { activeSelf: true } || gameoverUI is { activeSelf: true } || allLevelsDone is { activeSelf: true }) return;
        var open = !pausePanel.activeSelf;
        pausePanel.SetActive(open);
        Paused(open);
    }

    /// <summary>The pause key first closes the settings panel, the rating dialog or the bonus dialog, if one is open.</summary>
    private static bool CloseDialog()
    {
        if (SettingsPanel.Instance is { isOpen: true } settings)
        {
            settings.Close();
            return true;
        }
        if (RatePrompt.Instance is { isOpen: true } prompt)
        {
            prompt.Dismiss();
            return true;
        }
        if (RewardScript.Instance is { isDialogOpen: true } bonus)
        {
            bonus.CloseWalkDialog();
            return true;
        }
        return false;
    }

    private void Reload(GameObject? overlay)
    {
        Audio.masterVolume = 0f;
        overlay?.SetActive(true);
        Runtime!.LoadScene(SceneName);
    }

    // ---- ad breaks and rating ----

    public void ShowAd()
    {
        var ads = Runtime!.Services.Find<IAdService>();
        var now = Time.time;
        if (ads is null || !(now > adTime)) return;
        if (ads.IsVideoReady(AdPlacement) && now > vidTime)
        {
            ads.ShowVideo(AdPlacement);
            vidTime = now + vidDelay;
        }
        else if (ads.IsInterstitialReady(AdPlacement)) ads.ShowInterstitial(AdPlacement);
        else if (ads.IsVideoReady(AdPlacement)) ads.ShowVideo(AdPlacement);
    }

    public void RateGame()
    {
        OpenStoreLink();
        Prefs.SetInt("rated", 1);
    }

    public void ShowRatePop()
    {
        showRate = false;
        Prefs.SetInt("rated", 1);
        var prompt = Runtime!.Services.Find<IRatingPrompt>();
        prompt?.Show(RateTitle, RateMessage, StoreLink, outcome =>
        {
            if (outcome == RatingOutcome.Rate) OpenStoreLink();
            Time.timeScale = 1f;
        });
    }

    private string StoreLink => Runtime!.Services.Find<GameSettings>()?.storeLink ?? "";

    /// <summary>Opens the store page; when that cannot be done the rating dialog shows the link to copy instead.</summary>
    private void OpenStoreLink()
    {
        var link = StoreLink;
        var opened = link.Length > 0 && Runtime!.Services.Find<IApplicationHost>()?.OpenLink(link) == true;
        if (!opened) RatePrompt.Instance?.ShowLink(link);
    }

    // ---- camera glides ----

    public IEnumerator ZoomMainMenu()
    {
        var c = Require(cam, nameof(cam));
        c.Rotate(new Vector3(5f, 0f, 0f), Space.Self);
        c.Translate(new Vector3(0f, 0f, -3f), Space.Self);
        while (Vector3.DistanceSquared(c.position, posFirst!.position) > 0.06f)
        {
            yield return new WaitForSeconds(0.015f);
            c.position = VectorMath.Slerp(c.position, posFirst.position, lerpPos * 0.05f);
            c.rotation = Rotation.Slerp(c.rotation, pos!.rotation, lerpRot * 0.1f);
        }
        if (menuDrift != null) menuDrift.enabled = true;
    }

    public IEnumerator ZoomInPlay()
    {
        var c = Require(cam, nameof(cam));
        var startPos = levels[curLevel].transform.Find("STARTPOS");
        c.Rotate(new Vector3(3f, 0f, 0f), Space.Self);
        if (startPos != null) c.SetPositionAndRotation(startPos.position, startPos.rotation);
        else if (CharacterMANAGER.Instance is { enemies.Count: > 0 } roster)
        {
            float meanX = 0f, meanZ = 0f;
            foreach (var e in roster.enemies)
            {
                meanX += e.position.X;
                meanZ += e.position.Z;
            }
            meanX /= roster.enemies.Count;
            meanZ /= roster.enemies.Count;
            c.position = new Vector3(meanX, pos!.position.Y, meanZ);
            c.Translate(new Vector3(0f, 0f, -10f), Space.Self);
            c.position = c.position with { Y = pos.position.Y };
            c.Translate(-c.forward * 11f, Space.World);
        }
        // With neither a start marker nor zombies the fly-over starts from the raised anchor itself.

        var distY = 0f;
        do
        {
            distY += 0.027f;
            c.Translate(new Vector3(0f, -0.005f, 0f), Space.World);
            c.Rotate(new Vector3(0.025f, 0f, 0f), Space.Self);
            yield return new WaitForSeconds(0.013f);
        } while (distY < 3f);

        setTeamUI?.SetActive(true);
        while (Vector3.DistanceSquared(c.position, posFirst!.position) > 0.17f)
        {
            yield return new WaitForSeconds(0.015f);
            c.position = VectorMath.Slerp(c.position, posFirst.position, lerpPos * 0.55f);
            c.rotation = Rotation.Slerp(c.rotation, pos!.rotation, lerpRot);
        }

        sceneSet = true;
        joysticks?.SetActive(true);
        if (curLevel == 0) tut?.SetActive(true);
        else if (curLevel == 7) tut2?.SetActive(true);
        else if (curLevel == LastLevel) nextLevel?.SetActive(true);
    }

    // ---- helpers ----

    private void PlayOnCamera(AudioClip? clip)
    {
        if (clip != null) camAudio?.PlayOneShot(clip);
    }

    private void SetFarClip(float distance)
    {
        var camera = Camera.main;
        if (camera != null) camera.farClipPlane = distance;
    }

    private static Transform ChildOf(GameObject level, string child) =>
        level.transform.Find(child) ?? throw new InvalidOperationException($"level '{level.name}' has no child \"{child}\"");

    private T Require<T>(T? value, string field) where T : class =>
        value ?? throw new InvalidOperationException($"{nameof(GameManager)} on '{name}' has no {field} set");
}
