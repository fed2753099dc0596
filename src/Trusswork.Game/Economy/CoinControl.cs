using System.Globalization;
using Trusswork.Engine.UI;
using Trusswork.Game.Core;
using Trusswork.Game.Flow;
using Trusswork.Game.Services;

namespace Trusswork.Game.Economy;

/// <summary>
/// The coin balance, its counter on screen and its stored value ("COIN"). Every earning, spending and
/// test of coins goes through here.
/// </summary>
/// <remarks>
/// A spend is written at once. An earning is written at the end of its frame, or of the first frame
/// <see cref="EARNING_WRITE_INTERVAL"/> seconds after the write before (a coin shower earns every frame),
/// so that even a game killed without warning keeps what was collected. An unwritten balance is also
/// written when the game loses focus or quits.
/// </remarks>
public sealed class CoinControl : Singleton<CoinControl>
{
    public const string KEY = GameConstants.GameData.COIN;

    /// <summary>The starter gift of the very first run.</summary>
    public const int FIRST_RUN_COINS = 50;

    /// <summary>The balance stops here rather than wrapping round to a negative number.</summary>
    public const int MAX_COIN = int.MaxValue;

    public int coin;

    /// <summary>The counter's number.</summary>
    public Text? coinTxt;

    /// <summary>The counter's coin icon, where coin flights end.</summary>
    public RectTransform? coinRootImageTrans;

    /// <summary>Real seconds between two writes of a run of earnings (a coin shower adds coins every frame).</summary>
    public const float EARNING_WRITE_INTERVAL = 0.5f;

    private bool unsaved;
    private float nextEarningWrite;

    /// <summary>
    /// Raised with the balance whenever the counter is refreshed; the hint button and the budget extension
    /// listen to grey out what the player cannot afford.
    /// </summary>
    public event Action<int>? CoinsChanged;

    protected override void Awake()
    {
        coin = GetCoin();
        Runtime.FocusChanged += OnFocusChanged;
        Runtime.Quitting += SaveIfUnsaved;
    }

    protected override void Start()
    {
        UpdateCoinTxt();
        Game.FirstLoadEvent.FirstLoad(FirstLoad);
    }

    protected override void OnDestroy()
    {
        Runtime.FocusChanged -= OnFocusChanged;
        Runtime.Quitting -= SaveIfUnsaved;
    }

    protected override void LateUpdate()
    {
        var now = Runtime.Clock.UnscaledTime;
        if (!unsaved || now < nextEarningWrite)
            return;
        SaveCoin();
        nextEarningWrite = now + EARNING_WRITE_INTERVAL;
    }

    /// <summary>The stored balance; a negative one (no game writes it) reads as 0.</summary>
    public int GetCoin() => Math.Max(0, Runtime.Store.GetInt(KEY));

    /// <summary>
    /// Adds <paramref name="value"/> (negative takes away), staying within 0..<see cref="MAX_COIN"/>; a taking-away
    /// is written at once, an earning within half a second.
    /// </summary>
    public void AddCoin(int value, bool withUpdate)
    {
        coin = (int)Math.Clamp((long)coin + value, 0, MAX_COIN);
        if (withUpdate)
            UpdateCoinTxt();
        if (value < 0)
            SaveCoin();
        else if (value > 0)
            unsaved = true;
    }

    public bool IsCanBuy(int value) => coin >= value;

    /// <summary>Takes <paramref name="value"/> coins when the balance holds them; false changes nothing, as does a negative price.</summary>
    public bool Buy(int value)
    {
        if (value < 0 || coin < value)
            return false;
        coin -= value;
        UpdateCoinTxt();
        SaveCoin();
        return true;
    }

    public void SaveCoin() => SaveCoin(coin);

    public void SaveCoin(int value)
    {
        Runtime.Store.SetInt(KEY, value);
        unsaved = false;
    }

    public void UpdateCoinTxt()
    {
        if (coinTxt != null)
            coinTxt.Value = coin.ToString(CultureInfo.InvariantCulture);
        CoinsChanged?.Invoke(coin);
    }

    public void FirstLoad() => AddCoin(FIRST_RUN_COINS, true);

    private void OnFocusChanged(bool hasFocus)
    {
        if (!hasFocus)
            SaveIfUnsaved();
    }

    private void SaveIfUnsaved()
    {
        if (unsaved)
            SaveCoin();
    }
}
