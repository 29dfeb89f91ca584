using System.Globalization;
using System.Numerics;
using Roundkin.Engine;
using Roundkin.Engine.Input;
using Roundkin.Engine.Mathematics;
using Roundkin.Engine.Scenes;
using Roundkin.Engine.Tasks;
using Roundkin.Engine.Tweens;
using Roundkin.Engine.Ui;
using Roundkin.Game.Ads;
using Roundkin.Game.Audio;
using Roundkin.Game.Game;

namespace Roundkin.Game.Ui;

/// <summary>
/// The controller of the one screen: the status labels, the six dialogs over their fading
/// black backgrounds, the garden's page buttons, the food and shrimp buttons, the rising heart,
/// the two shining icons, the interface sounds and the restart after the pet has died.
/// </summary>
public class UIManager : Component
{
    private const float FadeSeconds = 0.2f;
    private const float ShineSeconds = 1.0f;
    private const int LastPage = 2;

    public TextLabel? NameLabel;
    public TextLabel? energy;
    public TextLabel? closeness;
    public TextLabel? size;
    public TextLabel? lifeTime;

    public SceneObject? bgBlack;
    public SceneObject? bgBlackName;
    public SceneObject? bgBlackAD;
    public SceneObject? bgBlackExit;
    public SceneObject? bgBlackDead;
    public SceneObject? bgBlacktips;

    public SnapScrollView? _snapScroll;

    /// <summary>Tells which garden page a point of the world is on.</summary>
    public PageCameraFollow? pageCamera;
    public ShineEffect? heartShine;
    public ShineEffect? kyuriShine;
    public SceneObject? objHeart;

    public AnimatedView? viewMenu;
    public AnimatedView? viewName;
    public AnimatedView? viewAD;
    public AnimatedView? viewExit;
    public AnimatedView? viewDead;
    public AnimatedView? viewTips;

    public TextLabel? tipsHead;
    public TextLabel? tipsMain;
    public OptionMgr? optMgr;
    public RewardedAdMgr? rewardAD;
    public TipsMgr? tipsMgr;

    public SceneObject? btnRight;
    public SceneObject? btnLeft;

    private bool _isGui;
    private bool _isHeartEasing;

    public bool IsGui
    {
        get => _isGui;
        set => _isGui = value;
    }

    /// <summary>True while a heart rises and fades.</summary>
    public bool IsHeartEasing => _isHeartEasing;

    protected override void Awake()
    {
        if (NameLabel != null) NameLabel.Text = LoadName();
    }

    protected override void Update()
    {
        if (Runtime.Input.IsKeyDown(Key.Escape) && !IsVideoShowing())
        {
            OnViewExitConfirm();
            return;
        }
        TurnPageByKeyOrWheel();
        checkPageBtnState();
    }

    /// <summary>The full-window video or its reward card is up: the back key must not open the exit question hidden behind it.</summary>
    private bool IsVideoShowing() => rewardAD?.service?.Surface is RewardedVideoPanel { IsOpen: true };

    /// <summary>True while any of the dialogs (or the video) covers the garden.</summary>
    public bool IsDialogOpen() =>
        IsUp(bgBlack) || IsUp(bgBlackName) || IsUp(bgBlackAD) || IsUp(bgBlackExit) || IsUp(bgBlackDead) || IsUp(bgBlacktips)
        || IsVideoShowing();

    private static bool IsUp(SceneObject? background) => background is { ActiveInHierarchy: true };

    /// <summary>
    /// The arrow keys and the mouse wheel turn the page as the page buttons do, while the garden is
    /// in view. One wheel step turns one page; steps that come while the page still glides are let go.
    /// </summary>
    private void TurnPageByKeyOrWheel()
    {
        var input = Runtime.Input;
        if (_snapScroll == null || IsDialogOpen() || Runtime.Events.Editing != null) return;
        var h = GetPageIndex();
        var wheel = _snapScroll.IsResting ? Math.Sign(input.WheelSteps) : 0;
        var left = input.IsKeyDown(Key.Left) || wheel < 0;
        var right = input.IsKeyDown(Key.Right) || wheel > 0;
        if (left && !right && h > 0) OnPushLeft();
        else if (right && !left && h < LastPage) OnPushRight();
    }

    // ---- status ---------------------------------------------------------

    public void SetEnergy(float val)
    {
        // Formatting alone would round halves to even; the label rounds them away from zero.
        var shown = Math.Round((double)val, MidpointRounding.AwayFromZero);
        if (energy != null) energy.Text = shown.ToString("F0", CultureInfo.CurrentCulture);
    }

    public void SetSize(float val)
    {
        var factor = (val - 100f) * 0.05f + 1f;
        if (size != null) size.Text = factor.ToString("F2", CultureInfo.CurrentCulture);
    }

    public void SetCloseness(int val)
    {
        if (closeness != null) closeness.Text = val.ToString(CultureInfo.CurrentCulture);
    }

    public void SetLifeTime(string val)
    {
        if (lifeTime != null) lifeTime.Text = val;
    }

    public void SetName(string value)
    {
        if (NameLabel != null) NameLabel.Text = value;
    }

    private string LoadName() => Runtime.Prefs.GetString(Const.KEY_NAME, Const.DefaultName);

    // ---- dialogs --------------------------------------------------------

    public void ShowMenu()
    {
        bgFadeIn(bgBlack);
        viewMenu?.Show();
        SE_Click();
    }

    public void HideMenu()
    {
        bgFadeOut(bgBlack);
        viewMenu?.Hide();
        SE_Click();
    }

    public void ShowNameMenu()
    {
        SE_Click();
        bgFadeIn(bgBlackName);
        viewName?.Show();
        optMgr?.OnPushChangeName();
    }

    public void OnPushNameOK()
    {
        SE_Click();
        bgFadeOut(bgBlackName);
        viewName?.Hide();
        optMgr?.OnChangeNameOK();
    }

    public void OnPushNameCancel()
    {
        SE_Click();
        bgFadeOut(bgBlackName);
        viewName?.Hide();
    }

    public void OnShowAdConfirm()
    {
        SE_Click();
        bgFadeIn(bgBlackAD);
        viewAD?.Show();
    }

    public void OnHideAdConfirm()
    {
        SE_Click();
        bgFadeOut(bgBlackAD);
        viewAD?.Hide();
    }

    public void OnViewRewardAD()
    {
        SE_Click();
        rewardAD?.ShowRewardedAD();
    }

    public void OnViewExitConfirm()
    {
        SE_Click();
        bgFadeIn(bgBlackExit);
        viewExit?.Show();
    }

    public void OnHideExitConfirm()
    {
        SE_Click();
        bgFadeOut(bgBlackExit);
        viewExit?.Hide();
    }

    public void OnExit() => Runtime.Quit();

    public void OnViewDead()
    {
        SE_Click();
        bgFadeIn(bgBlackDead);
        viewDead?.Show();
    }

    public void OnHideDead()
    {
        SE_Click();
        Restart();
        bgFadeOut(bgBlackDead);
        viewDead?.Hide();
    }

    public void OnViewTips(int id)
    {
        SE_Click();
        bgFadeIn(bgBlacktips);
        GetTips(id);
        viewTips?.Show();
    }

    public void OnNextTips()
    {
        SE_Click();
        viewTips?.Hide();
        viewTips?.Show();
    }

    public void OnHideTips()
    {
        SE_Click();
        bgFadeOut(bgBlacktips);
        viewTips?.Hide();
    }

    /// <summary>The tip the dialog shows now.</summary>
    public int CurrentTip { get; private set; }

    /// <summary>The tips dialog's next control: the following tip, round to the first after the last.</summary>
    public void ShowNextTip() => GetTips((CurrentTip + 1) % Const.TipsTitle.Count);

    private void GetTips(int id)
    {
        var count = Const.TipsTitle.Count;
        if (id == -1)
        {
            id = Runtime.Rng.Range(0, count);
            if (tipsMgr != null && !tipsMgr.allViewed())
            {
                while (tipsMgr.isViewed(id)) id = Runtime.Rng.Range(0, count);
            }
        }
        if (id < 0 || id >= count)
        {
            // There is no such tip to show; the dialog keeps what it showed before.
            Runtime.Log.Error($"There is no tip {id}; the tips dialog shows the last one.");
            return;
        }
        var japanese = IsJapanese();
        var localization = Runtime.Localization;
        if (tipsHead != null) tipsHead.Text = TranslatedTexts.TipTitle(id, japanese, localization);
        if (tipsMain != null) tipsMain.Text = TranslatedTexts.TipContent(id, japanese, localization);
        CurrentTip = id;
        tipsMgr?.SaveViewedTips(id);
    }

    private bool IsJapanese()
    {
        if (Scene.FindFirst<LocalizeUtil>() != null) return LocalizeUtil.Instance(Scene).isJapanese();
        return Runtime.Localization.CurrentLanguage == LocalizeUtil.LANG_JP;
    }

    // A new fade of a background replaces the one still running on it, so the end of an old
    // fade-out can never switch off the background of a dialog that has opened again.
    private static void bgFadeIn(SceneObject? bg)
    {
        if (bg == null) return;
        Tween.CancelAll(bg);
        bg.SetActive(true);
        var group = bg.GetComponent<OpacityGroup>();
        Tween.Value(bg, 0f, 1f, FadeSeconds).SetEase(Ease.Linear).OnUpdate(v =>
        {
            if (group != null) group.Alpha = v;
        });
    }

    private static void bgFadeOut(SceneObject? bg)
    {
        if (bg == null) return;
        Tween.CancelAll(bg);
        var group = bg.GetComponent<OpacityGroup>();
        Tween.Value(bg, 1f, 0f, FadeSeconds).SetEase(Ease.Linear)
            .OnUpdate(v =>
            {
                if (group != null) group.Alpha = v;
            })
            .OnComplete(() => bg.SetActive(false));
    }

    // ---- pages ----------------------------------------------------------

    public int GetPageIndex() => _snapScroll?.hIndex ?? 0;

    public void OnPushRight()
    {
        SE_Click();
        var h = GetPageIndex();
        if (h + 1 <= LastPage) _snapScroll?.ScrollTo(h + 1, 0);
    }

    public void OnPushLeft()
    {
        SE_Click();
        var h = GetPageIndex();
        if (h - 1 >= 0) _snapScroll?.ScrollTo(h - 1, 0);
    }

    /// <summary>
    /// Turns the garden to the page where the pet is: at once when the garden opens, so a
    /// returning player sees the pet first (a first start is on the first page, where the pet
    /// starts), with the usual glide otherwise.
    /// </summary>
    public void ShowPetPage(bool atOnce)
    {
        if (_snapScroll == null || pageCamera == null || GameMgr.Instance(Scene)?.GetPresenter() is not { } pet) return;
        var page = pageCamera.PageAt(pet.GetPosition().X);
        if (atOnce) _snapScroll.JumpTo(page, 0);
        else if (page != GetPageIndex()) _snapScroll.ScrollTo(page, 0);
    }

    private void checkPageBtnState()
    {
        var h = GetPageIndex();
        if (h >= LastPage)
        {
            btnRight?.SetActive(false);
            btnLeft?.SetActive(true);
        }
        else
        {
            btnLeft?.SetActive(h == 1);
            btnRight?.SetActive(true);
        }
    }

    // ---- food, shrimp, effects ---------------------------------------------

    public void OnSetFood()
    {
        GameMgr.Instance(Scene).GetFoodMgr().SetNormalFood();
        SE_Click();
    }

    public void OnSetEbi()
    {
        var ebi = GameMgr.Instance(Scene).GetEbiMgr();
        if (ebi.EbiCount <= 0)
        {
            OnShowAdConfirm();
            return;
        }
        SE_Pebbo();
        ebi.SetEbi();
        if (!_isHeartEasing && ebi.EbiCount >= 1) showHeart();
    }

    private void showHeart() => StartTask(async token =>
    {
        if (objHeart == null) return;
        var heart = objHeart;
        _isHeartEasing = true;
        if (HeartGroup(heart) is { } group) group.Alpha = 1f;
        heart.Transform.LocalScale = Vector3.Zero;
        await Runtime.Wait.EndOfFrame(token);
        var y = heart.Transform.LocalPosition.Y;
        Tween.MoveLocalY(heart, y + 0.85f, 0.2f).SetEase(Ease.InOutCubic)
            .OnStart(() => Tween.ScaleTo(heart, new Vector3(0.8f, 0.6f, 1f), 0.2f).SetEase(Ease.InOutCubic))
            .OnComplete(DeleteHeart);
    });

    private void DeleteHeart() => StartTask(async token =>
    {
        if (objHeart == null) return;
        var heart = objHeart;
        await Runtime.Wait.NextFrame(token);
        var group = HeartGroup(heart);
        Tween.Value(heart, 1f, 0f, 0.3f).SetEase(Ease.Linear)
            .OnUpdate(v =>
            {
                if (group != null) group.Alpha = v;
            })
            .OnComplete(() =>
            {
                heart.Transform.LocalPosition = Vector3.Zero;
                _isHeartEasing = false;
            });
    });

    private static OpacityGroup? HeartGroup(SceneObject heart) =>
        heart.GetComponent<OpacityGroup>() ?? heart.GetComponentInChildren<OpacityGroup>(includeInactive: true);

    public void ShinyHeart() => heartShine?.Play(ShineSeconds);

    public void ShinyKyuri() => kyuriShine?.Play(ShineSeconds);

    // ---- sounds ---------------------------------------------------------

    public void SE_Click() => SoundControl.Instance(Scene).playSE(Const.SE_Click, false);

    public void SE_Put() => SoundControl.Instance(Scene).playSE(Const.SE_Tap, false);

    public void SE_Pebbo() => SoundControl.Instance(Scene).playSE(Const.SE_Pebbo, false);

    // ---- restart and debug ----------------------------------------------

    public void Restart()
    {
        SE_Click();
        Runtime.Prefs.DeleteAll();
        TimeUtil.Of(Runtime).InitDate();
        TimeUtil.Of(Runtime).SetGameMode(TimeUtil.Mode.Init);
        var registry = GameMgr.Instance(Scene);
        registry.GetPresenter().SetInitialPosition();
        ShowPetPage(atOnce: false);
        registry.GetStatus().UpdateStatus();
        registry.GetEbiMgr().InitEbi();
        SetCloseness(0);
        ShowClearedStore();
    }

    /// <summary>
    /// After a restart the screen shows what the cleared store now holds, so every control does
    /// what it shows: the default name, sound on with the first track, an empty food plate.
    /// </summary>
    private void ShowClearedStore()
    {
        SetName(LoadName());
        optMgr?.ShowSavedOptions();
        GameMgr.Instance(Scene).GetFoodMgr()?.ShowSavedStock();
    }

    public void OnDebug()
    {
        _isGui = true;
        Invoke("Reset", 1.0f);
    }

    public void Reset() => _isGui = false;
}
