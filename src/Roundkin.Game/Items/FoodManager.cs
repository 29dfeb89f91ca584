using Roundkin.Engine;
using Roundkin.Engine.Scenes;
using Roundkin.Game.Game;
using Roundkin.Game.Pet;

namespace Roundkin.Game.Items;

/// <summary>
/// The cucumber stock: the food button fills it, and only the time spent away empties it,
/// one item per full three hours on the food clock.
/// </summary>
public sealed class FoodManager : Component
{
    /// <summary>The food display objects; element i shows while the stock holds more than i.</summary>
    public SceneObject[] foodUI = [];

    private const int MAX_FOOD = 9;
    private const string LAST_FOOD_COUNT = "LAST_FOOD_COUNT";
    private int _foodCount;
    private PebboPresenter? _prPebbo;
    private PebboStatus? _stPebbo;

    public int FoodCount
    {
        get => _foodCount;
        set
        {
            _foodCount = Math.Clamp(value, 0, MAX_FOOD);
            SaveFood(_foodCount);
        }
    }

    public int GetFoodCount() => _foodCount;

    protected override void Start()
    {
        initFood();
        GetPresenter();
    }

    /// <summary>The food button: the pet starts eating, then every display object is laid out.</summary>
    public void SetNormalFood()
    {
        GameMgr.Instance(Scene).GetPresenter().SetPebboState(PebboState.Eating);
        SetKyuriAll();
    }

    public void DecreaseFood(int decCount)
    {
        if (decCount >= 1)
        {
            _foodCount = Math.Clamp(_foodCount - decCount, 0, MAX_FOOD);
            SaveFood(_foodCount);
        }
        activateFood();
    }

    /// <summary>Debug button: grows the pet by one point.</summary>
    public void OnPushSize()
    {
        GetPresenter();
        _stPebbo?.AddSize(1.0);
    }

    /// <summary>Debug button: one point of closeness.</summary>
    public void OnPushClose()
    {
        GetPresenter();
        _stPebbo?.AddCloseness(1);
    }

    /// <summary>Shows the saved stock on the plate again, without touching the food clock (after the store was cleared: an empty plate).</summary>
    public void ShowSavedStock()
    {
        _foodCount = Math.Clamp(LoadFood(), 0, MAX_FOOD);
        for (var i = 0; i < foodUI.Length; i++) foodUI[i].SetActive(i < _foodCount);
    }

    private void SaveFood(int cnt)
    {
        Runtime.Prefs.SetInt(LAST_FOOD_COUNT, cnt);
        // The clock starts when the stock is down to its last item and keeps that start.
        if (cnt == 1 && !Runtime.Prefs.HasKey(TimeUtil.KEY_FOOD_TIME)) TimeUtil.Of(Runtime).SaveFoodTime();
        if (cnt == 0) TimeUtil.Of(Runtime).ResetFoodTime();
    }

    private int LoadFood() => Runtime.Prefs.GetInt(LAST_FOOD_COUNT, 0);

    private void initFood()
    {
        // Read before the count is saved again, so a clock started by that save counts from now.
        var minutes = TimeUtil.Of(Runtime).GetFoodElapsedTime();
        // A clock far in the past or future must not wrap around when truncated.
        var decCount = (int)Math.Clamp(minutes / 180.0, int.MinValue, int.MaxValue);
        _foodCount = Math.Clamp(LoadFood(), 0, MAX_FOOD);
        SaveFood(_foodCount);
        DecreaseFood(decCount);
    }

    private void activateFood()
    {
        for (var i = 0; i < _foodCount && i < foodUI.Length; i++) foodUI[i].SetActive(true);
    }

    private void SetKyuriAll()
    {
        foreach (var item in foodUI) item.SetActive(true);
        _foodCount = Math.Clamp(foodUI.Length, 0, MAX_FOOD);
        SaveFood(_foodCount);
    }

    private void GetPresenter()
    {
        if (_prPebbo is { IsDestroyed: false } && _stPebbo is { IsDestroyed: false }) return;
        var pet = Runtime.Scene.FindWithTag("Pebbo");
        if (pet == null) return;
        _prPebbo = pet.GetComponent<PebboPresenter>();
        _stPebbo = pet.GetComponent<PebboStatus>();
    }
}
