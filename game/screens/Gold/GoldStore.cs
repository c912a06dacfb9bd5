using System.Numerics;
using Kestrel;

namespace Stillshot;

/// <summary>
/// The player's gold: one stored whole number ("Gold") that only ever grows, and the coin shower
/// that pays a reward into it coin by coin.
/// <para>
/// Gold on its way is never lost and never paid twice. A shower first records the whole amount
/// its coins carry in the ledger ("Gold.Pending"), in the same transaction as the caller's own
/// record of the reward (<see cref="FlyCoins(Vector3, int, SettingsBatch?)"/>); each coin that
/// arrives, or is destroyed on its way, moves its share from the ledger to "Gold" in one
/// transaction; and a ledger left over by a session that was killed is credited once, before
/// anything shows the amount (<see cref="Settle"/>, run by the loader and by every operation here).
/// Gold + ledger on disk therefore always equals everything claimed.
/// </para>
/// Main thread only.
/// </summary>
public static class GoldStore
{
    public const string GoldKey = "Gold";
    /// <summary>Gold claimed and still on its way to the wallet as coins.</summary>
    public const string PendingKey = "Gold.Pending";
    /// <summary>The UI template of a coin: a <see cref="TakeItem"/> on its root and a graphic child.</summary>
    public const string CoinPath = "Coin";

    /// <summary>Gold one coin carries (the last paying coin carries the rest).</summary>
    public const int CoinShare = 50;
    /// <summary>At most this many paying coins; the last one carries everything left.</summary>
    public const int MaxCoins = 50;
    /// <summary>Every shower shows at least this many coins (fillers pay nothing).</summary>
    public const int MinCoins = 20;
    /// <summary>Every coin of a shower is on its way within this many seconds.</summary>
    public const float ShowerSpan = 0.35f;

    /// <summary>The store whose ledger was settled this session.</summary>
    static ISettingsStore? settledStore;
    /// <summary>Ledger shares that arrived in this frame's steps, moved together once the steps are done.</summary>
    static int arriving;
    static int arrivingFrame = -1;
    static readonly Action<object?, object?> commitArrivals = funcCommitArrivals;
    static readonly SettingsBatch batch = new();
    static readonly List<TakeItem> launched = new();

    /// <summary>Forgets which store was settled (a new engine settles its own).</summary>
    internal static void Reset()
    {
        settledStore = null;
        arriving = 0;
        arrivingFrame = -1;
        batch.Clear();
        launched.Clear();
    }

    /// <summary>The stored gold, 0 when absent.</summary>
    public static int Get()
    {
        Settle();
        CatchUp();
        return Saturate((long)StoredSettings.GetInt(GoldKey) + arriving);
    }

    /// <summary>Gold still on its way to the wallet (0 when no coin flies).</summary>
    public static int Pending()
    {
        Settle();
        CatchUp();
        return Math.Max(0, StoredSettings.GetInt(PendingKey) - arriving);
    }

    /// <summary>
    /// Adds an amount of 1 or more to the stored gold and refreshes the wallet button; 0 or less
    /// changes nothing. The sum stops at the largest 32-bit value (with a warning) instead of
    /// wrapping negative.
    /// </summary>
    public static void Add(int amount)
    {
        if (amount <= 0) return;
        Settle();
        CatchUp();
        batch.Clear();
        Credit(batch, amount);
        StoredSettings.Commit(batch);
        RefreshWallet();
    }

    /// <summary>The coin shower: <see cref="FlyCoins(Vector3, int, SettingsBatch?)"/> with no claim of the caller's.</summary>
    public static void FlyCoins(Vector3 from, int amount) => FlyCoins(from, amount, null);

    /// <summary>
    /// Pays <paramref name="amount"/> as coins that fly from the world position <paramref name="from"/>
    /// on the play canvas to the current wallet, each paying its share on arrival: up to 50 paying
    /// coins of 50 gold, the last one carrying all that is left, then fillers that pay nothing until
    /// 20 coins fly; coin i leaves 0.35 s / max(coins, 20) × i after the call. Whatever no working
    /// coin can carry (no wallet, no play canvas, no "Coin" template, a copy without its pickup) is
    /// credited at once and the missing piece logged. <paramref name="claim"/> holds the caller's own
    /// record of the reward; it is committed in one transaction with the ledger entry, so no kill can
    /// fall between the claim and the gold. A hidden wallet is shown, so the coins fly to something
    /// the player sees.
    /// </summary>
    public static void FlyCoins(Vector3 from, int amount, SettingsBatch? claim)
    {
        Settle();
        CatchUp();
        if (amount <= 0)
        {
            if (claim != null && claim.count > 0) StoredSettings.Commit(claim);
            return;
        }

        int slots = Math.Min((int)CUtility.Divide((float)amount, CoinShare) + 1, MaxCoins);
        float spacing = ShowerSpan / Math.Max(slots, MinCoins);
        Launch(from, amount, claim, slots, spacing, CoinShare, lastCarriesRest: true, fillTo: MinCoins);
    }

    /// <summary>
    /// A shower of exactly <paramref name="coins"/> coins of <paramref name="share"/> gold each (a
    /// chest's item), coin k leaving <paramref name="span"/> / coins × k after the call, with no
    /// fillers; otherwise as <see cref="FlyCoins(Vector3, int, SettingsBatch?)"/>: the goal is the
    /// current wallet, the gold on its way is recorded in the ledger together with
    /// <paramref name="claim"/>, and whatever no working coin can carry is credited at once.
    /// </summary>
    public static void FlyCoins(Vector3 from, int coins, int share, float span, SettingsBatch? claim)
    {
        Settle();
        CatchUp();
        if (coins <= 0 || share <= 0)
        {
            if (claim != null && claim.count > 0) StoredSettings.Commit(claim);
            return;
        }
        int amount = Saturate((long)coins * share);
        Launch(from, amount, claim, coins, CUtility.Divide(span, coins), share, lastCarriesRest: false, fillTo: 0);
    }

    /// <summary>
    /// Launches up to <paramref name="slots"/> paying coins of <paramref name="coinShare"/> (the last
    /// one carrying the rest when <paramref name="lastCarriesRest"/>) and fillers up to
    /// <paramref name="fillTo"/> coins, coin i leaving <paramref name="spacing"/> × i later, and stores
    /// the claim, the ledger entry and whatever no coin carries in one transaction.
    /// </summary>
    static void Launch(Vector3 from, int amount, SettingsBatch? claim, int slots, float spacing, int coinShare, bool lastCarriesRest, int fillTo)
    {
        var wallet = Wallet.Get();
        var canvas = CTransformUtility.GetCanvas();
        var missing = wallet == null ? "there is no wallet"
            : canvas == null ? "there is no play canvas"
            // coins under a hidden canvas would never start, nor pay when they go
            : !canvas.sceneObject.activeInHierarchy ? "the play canvas is hidden"
            : Resources.Load(CoinPath) is not SceneObject ? "there is no \"Coin\" template"
            : null;

        launched.Clear();
        int remainder = amount, carried = 0, rounds = 0, bare = 0;
        if (wallet != null && missing == null)
        {
            var goal = wallet.GetPosition();
            for (int i = 0; i < slots && remainder > 0; i++, rounds++)
            {
                var coin = Spawn(from, ref bare);
                if (coin == null) continue;
                int share = lastCarriesRest && i == slots - 1 ? remainder : Math.Min(remainder, coinShare);
                coin.ON(goal, share, spacing * i, TakeItemKind.NOTHING);
                coin.nShare = share;
                launched.Add(coin);
                carried += share;
                remainder -= share;
            }
            for (int i = rounds; i < fillTo; i++)
            {
                var filler = Spawn(from, ref bare);
                if (filler != null) filler.ON(goal, 0f, spacing * i, TakeItemKind.NOTHING);
            }
            if (!wallet.sceneObject.activeSelf) CUtility.Active(wallet._GameObject());
        }

        // one transaction: the caller's claim, the gold now on its way, and what no coin carries
        batch.Clear();
        batch.Add(claim);
        if (carried > 0) batch.SetInt(PendingKey, Saturate((long)Math.Max(0, StoredSettings.GetInt(PendingKey)) + carried));
        if (remainder > 0) Credit(batch, remainder);
        bool committed = batch.count == 0 || StoredSettings.Commit(batch);
        foreach (var coin in launched) coin.bLedgered = committed;
        launched.Clear();

        if (remainder > 0)
        {
            var why = missing ?? (bare > 0 ? "a \"Coin\" copy has no TakeItem on its root" : "a coin could not be spawned");
            Log.Warning($"Coin shower: {why}; {Digits(remainder)} gold credited at once");
            // without the ledger entry the coins pay as they arrive, and the rest is added now
            if (!committed) Add(remainder);
            RefreshWallet();
        }
    }

    /// <summary>
    /// Credits a ledger left over by a session that ended before its coins arrived (a kill or a
    /// crash), and clears it. Runs once per stored-settings store, before the first read of the
    /// amount: the loader calls it at start-up and every operation of this class asks for it.
    /// </summary>
    public static void Settle()
    {
        var store = Engine.Current.Settings;
        if (ReferenceEquals(store, settledStore)) return;
        settledStore = store;
        if (!store.HasKey(PendingKey)) return;
        int pending = store.GetInt(PendingKey);
        batch.Clear();
        if (pending > 0)
        {
            int before = store.GetInt(GoldKey);
            Credit(batch, pending, store);
            batch.DeleteKey(PendingKey);
            if (store.Commit(batch))
                Log.Info($"Gold: {Digits(pending)} gold was still on its way when the game last ended; credited ({Digits(before)} → {Digits(store.GetInt(GoldKey))})");
            return;
        }
        if (pending < 0) Log.Warning($"Gold: the stored gold on its way was {pending}; cleared");
        store.DeleteKey(PendingKey);
    }

    /// <summary>
    /// A coin's arrival (or its end before arriving): its share moves from the ledger to "Gold".
    /// The coins that arrive during one frame's steps move together, in one transaction once the
    /// steps are done (the frame's message delivery), which also refreshes the wallet before the
    /// frame is drawn; <paramref name="atOnce"/> (a coin destroyed, the game closing) moves at once.
    /// </summary>
    internal static void Receive(int share, bool atOnce)
    {
        if (share <= 0) return;
        Settle();
        arriving = Saturate((long)arriving + share);
        if (!atOnce)
        {
            int frame = Time.frameCount;
            if (arrivingFrame == frame) return;
            if (CMessage.ON(commitArrivals, 0f, 0) != null)
            {
                arrivingFrame = frame;
                return;
            }
        }
        CommitArrivals();
    }

    /// <summary>The queued commit of the frame's arrivals.</summary>
    public static void funcCommitArrivals(object? wParam, object? lParam) => CommitArrivals();

    /// <summary>Arrivals of an earlier frame whose commit never ran (the queue was cleared) are committed now.</summary>
    static void CatchUp()
    {
        if (arriving > 0 && arrivingFrame != Time.frameCount) CommitArrivals();
    }

    /// <summary>Moves the arrived shares from the ledger to "Gold" in one transaction; never more than the ledger holds.</summary>
    static void CommitArrivals()
    {
        int share = arriving;
        arriving = 0;
        arrivingFrame = -1;
        if (share <= 0) return;
        int pending = Math.Max(0, StoredSettings.GetInt(PendingKey));
        int moved = Math.Min(share, pending);
        if (moved < share)
            Log.Warning($"Gold: coins of {Digits(share)} gold arrived but only {Digits(pending)} was on its way; the rest was credited before");
        if (moved <= 0) return;
        batch.Clear();
        Credit(batch, moved);
        if (pending == moved) batch.DeleteKey(PendingKey);
        else batch.SetInt(PendingKey, pending - moved);
        // the move need not wait for the disk: until it is there, the share is still in the ledger,
        // which the next start credits (a killed program loses nothing either way)
        batch.durable = false;
        StoredSettings.Commit(batch);
        RefreshWallet();
    }

    /// <summary>Writes "Gold" + amount into the batch, stopping at the largest 32-bit value.</summary>
    static void Credit(SettingsBatch into, int amount, ISettingsStore? store = null)
    {
        int gold = store != null ? store.GetInt(GoldKey) : StoredSettings.GetInt(GoldKey);
        long sum = (long)gold + amount;
        if (sum > int.MaxValue)
            Log.Warning($"Gold: the amount is at its largest ({Digits(int.MaxValue)}); {Digits(sum - int.MaxValue)} gold could not be added");
        into.SetInt(GoldKey, Saturate(sum));
    }

    static int Saturate(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

    static string Digits(long value) => CUtility.Comma(value);

    static TakeItem? Spawn(Vector3 from, ref int bare)
    {
        var rect = CTransformUtility.Instantiate(from, CoinPath);
        if (!EngineObject.IsAlive(rect)) return null;
        var coin = rect.GetComponent<TakeItem>();
        if (EngineObject.IsAlive(coin)) return coin;
        // the copy stays on the canvas as spawned and pays nothing; its share goes with the rest
        bare++;
        return null;
    }

    static void RefreshWallet()
    {
        var button = WalletBehaviour.Get();
        if (button != null) button.Refresh();
    }
}

/// <summary>A second class-wide reader of the gold, used by the gold label.</summary>
public static class GoldReader
{
    public static int Get() => GoldStore.Get();
}
