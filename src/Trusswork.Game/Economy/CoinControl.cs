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
/// Every change of the balance is written at once, inside the batch of the action that made it when there is one
/// (a purchase, a completion, a claim): the coins are stored with what they paid for or what earned them. The
/// counter may be refreshed later than the balance changes, when the coins are shown flying to it.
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

    /// <summary>
    /// Raised with the balance whenever the counter is refreshed; the hint button and the budget extension
    /// listen to grey out what the player cannot afford.
    /// </summary>
    public event Action<int>? CoinsChanged;

    protected override void Awake() => coin = GetCoin();

    protected override void Start()
    {
        UpdateCoinTxt();
        Game.FirstLoadEvent.FirstLoad(FirstLoad);
    }

    /// <summary>The stored balance; a negative one (no game writes it) reads as 0.</summary>
    public int GetCoin() => Math.Max(0, Runtime.Store.GetInt(KEY));

    /// <summary>Adds <paramref name="value"/> (negative takes away), staying within 0..<see cref="MAX_COIN"/>, and writes it.</summary>
    public void AddCoin(int value, bool withUpdate)
    {
        coin = (int)Math.Clamp((long)coin + value, 0, MAX_COIN);
        if (withUpdate)
            UpdateCoinTxt();
        if (value != 0)
            SaveCoin();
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

    public void SaveCoin(int value) => Runtime.Store.SetInt(KEY, value);

    public void UpdateCoinTxt()
    {
        if (coinTxt != null)
            coinTxt.Value = coin.ToString(CultureInfo.InvariantCulture);
        CoinsChanged?.Invoke(coin);
    }

    public void FirstLoad() => AddCoin(FIRST_RUN_COINS, true);
}
