using MergeTurrets.Analytics;
using System.Collections;
using System.Numerics;
using MergeTurrets.Board;
using MergeTurrets.Core;
using MergeTurrets.Monetization;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Physics;
using MergeTurrets.Engine.Routines;
using MergeTurrets.Engine.Tweening;
using MergeTurrets.Progression;
using PelkoGames;

namespace MergeTurrets.Balls;

/// <summary>
/// The collector at the bottom of the board. A live ball entering its trigger is paid (base
/// value × the map's inflation, × 2 during double income) into the coins, the recent-income
/// record, the level-up bar and analytics; a floating label shows the amount and dollar bills
/// carrying the ball's motion drop into a pile. The pile is saved every few seconds, restored at
/// start and shrinks when coins are spent. The best single payment is kept and shown.
/// </summary>
public sealed partial class BallKiller : Behaviour
{
    public static int minMaxBallValueToDollarValueRatio = 10;
    public static int highScoreMultiply = 3;
    public const int maxDollarBillAmount = 130;

    /// <summary>First pile save after the collector starts, then the interval between saves (game seconds).</summary>
    public const float FirstSaveDelay = 5f;
    public const float SaveInterval = 4f;

    /// <summary>Vertical distance between the bills of one payment when they appear (a bill is about 0.21 high).</summary>
    public const float BillSpacing = 0.24f;

    /// <summary>The bills of the pile, oldest first: sized for a full pile at start (<see cref="PreparePile"/>) so it never grows in play.</summary>
    public List<GameObject> createdDollars = new();
    public DollarPositions dollarPositions = new();
    public WorldText? highScore;
    public int minDollarCreateCount = 1;
    public int maxDollarCreateCount = 8;
    public BallKillerData ballKillerData = new();
    public int countOfDollars;

    /// <summary>Balls paid since the collector was created.</summary>
    public int PaidBalls { get; private set; }

    private EventManager? subscribedHub;
    private EventManager.MoneySpentEvent? coinsUsedHandler;
    private static readonly WaitForSeconds FirstSaveWait = new(FirstSaveDelay);
    private static readonly WaitForSeconds SaveWait = new(SaveInterval);

    protected override void Awake()
    {
        ballKillerData = new BallKillerData { highScore = BallKillerData.LoadHighScore() };
        coinsUsedHandler = OnCoinsUsed;
        UpdateHighScore();
    }

    protected override void Start()
    {
        createdDollars.Clear();
        dollarPositions = DollarPositions.Load();
        PreparePile();
        var pooler = ObjectPooler.Instance;
        if (pooler is not null)
        {
            var stored = dollarPositions.pos;
            for (int i = 0; i < stored.Count; i++)
            {
                var bill = pooler.SpawnObject(PooleableObject.DollarBill, stored[i].GetVector3(), 0f);
                if (bill is null) break;
                SetMotion(bill, Vector2.Zero, 0f);
                createdDollars.Add(bill);
            }
        }
        var hub = EventManager.Instance;
        if (hub is not null)
        {
            hub.OnMoneySpent += coinsUsedHandler;
            subscribedHub = hub;
        }
        StartCoroutine(SavePositionsRepeatedly());
    }

    protected override void LateUpdate() => countOfDollars = createdDollars.Count;

    protected override void OnDestroy()
    {
        if (subscribedHub is not null)
        {
            subscribedHub.OnMoneySpent -= coinsUsedHandler;
            subscribedHub = null;
        }
    }

    // ---- payment --------------------------------------------------------------------------------

    /// <summary>
    /// Pays a live ball of <paramref name="baseValue"/> that reached the collector at
    /// <paramref name="point"/> and returns it to the pool <c>Ball</c>; returns the amount paid.
    /// The ball object stops being live (tag "BallInitial") before anything else, so a second
    /// contact of the same ball in the same step pays nothing.
    /// </summary>
    public double PayBall(GameObject ball, double baseValue, Vector3 point, Vector2 velocity, float angularVelocity)
    {
        ball.Tag = Tag.BALL_INITIAL;
        bool doubleIncome = PromptsManager.doubleIncomePowerActive;
        int inflation = GameManager.Instance?.inflation ?? 1;
        double amount = baseValue * inflation * (doubleIncome ? 2 : 1);
        if (!double.IsFinite(amount) || amount < 0)
        {
            MergeTurrets.Engine.Services.Log.Warning("Ball reached the collector with value " + baseValue + "; paid nothing");
            amount = 0;
        }

        TurretManager.Instance?.AddBallIncome(amount * (doubleIncome ? 0.5 : 1) * (PromptsManager.doubleFireRatePowerActive ? 0.5 : 1));
        var game = GameManager.Instance;
        if (game is not null)
        {
            game.Coins = game.coins + amount;
            Quorvex_Manager.Instance?.CustomTransaction("ball_to_money", amount, game.coins);
        }

        var pooler = ObjectPooler.Instance;
        ShowPayment(pooler, point, amount);

        HandleDollarCreation(point, amount, velocity, angularVelocity);
        PaidBalls++;
        Statistics.StatisticsTracker.Instance?.BallPaid(amount);
        if (pooler is not null) pooler.DeSpawnObject(PooleableObject.Ball, ball);
        if (ball.ActiveSelf) ball.SetActive(false);
        return amount;
    }

    /// <summary>Payments closer together than this (game seconds) share one floating label, which shows their sum.</summary>
    public const float LabelCombineWindow = 0.3f;

    /// <summary>A label that starts while the one before is still on show moves this far to the side (world units), in turn left and right.</summary>
    public const float LabelStagger = 1.8f;

    /// <summary>How long a payment label stays on show (its rise and its fade).</summary>
    public const float LabelLifetime = 1f;

    private int staggerTurn;

    private DollarGain? recentLabel;
    private double recentLabelTime = double.NegativeInfinity;

    /// <summary>
    /// The floating amount of a payment. While the newest label is younger than
    /// <see cref="LabelCombineWindow"/> the payment is added to it: a stream of balls reads as one
    /// growing amount instead of a pile of small ones.
    /// </summary>
    private void ShowPayment(ObjectPooler? pooler, Vector3 point, double amount)
    {
        double now = Time.Time;
        if (recentLabel is { } recent && recent.GameObject.ActiveSelf && now - recentLabelTime < LabelCombineWindow)
        {
            recent.AddIncome(amount);
            return;
        }
        // Beside the previous label when that one is still rising or fading, so the two never cover each other.
        if (recentLabel is { } previous && previous.GameObject.ActiveSelf && now - recentLabelTime < LabelLifetime)
        {
            float side = (staggerTurn++ & 1) == 0 ? -LabelStagger : LabelStagger;
            float x = previous.Transform.Position.X + side;
            // Kept off the walls: the other side then.
            if (x < Scene.BoardLayout.WallLeft + 1.2f || x > Scene.BoardLayout.WallRight - 1.2f) x = previous.Transform.Position.X - side;
            point = new Vector3(x, point.Y, point.Z);
        }
        else staggerTurn = 0;
        var label = pooler?.SpawnObject(PooleableObject.DollarGain, point, 0f);
        var gain = label?.GetComponent<DollarGain>();
        if (gain is null) return;
        gain.income = amount;
        gain.Initialize();
        recentLabel = gain;
        recentLabelTime = now;
    }

    /// <summary>Best payment, the bills for this payment and the level-up progress.</summary>
    public void HandleDollarCreation(Vector3 point, double dollarValue, Vector2 ballvelo, float ballangular)
    {
        CheckHighScore(dollarValue);
        int n = GetDollarCreateAmount(dollarValue);
        var pooler = ObjectPooler.Instance;
        if (pooler is not null)
        {
            for (int i = 0; i < n; i++)
            {
                // Bills of one payment start stacked, not inside each other, and fan out sideways.
                float fan = (i - (n - 1) * 0.5f) * 0.6f;
                var bill = pooler.SpawnObject(PooleableObject.DollarBill, point + new Vector3(0f, i * BillSpacing, 0f), 0f);
                if (bill is null) break;
                SetMotion(bill, ballvelo + new Vector2(fan, 0f), ballangular);
                createdDollars.Add(bill);
            }
        }
        LevelUpProgressManager.Instance?.UpdateProgress(dollarValue);
    }

    /// <summary>How many bills a payment drops: none below a tenth of the best payment, more the closer it comes to it.</summary>
    public int GetDollarCreateAmount(double dollarValue)
    {
        double h = ballKillerData.highScore;
        double threshold = h / minMaxBallValueToDollarValueRatio;
        if (dollarValue < threshold) return 0;
        double span = h * highScoreMultiply - threshold;
        if (span == 0) return 1;
        double t = (dollarValue - threshold) / span;
        float blend = (float)Math.Clamp(double.IsNaN(t) ? 0 : t, 0, 1);
        float lerped = minDollarCreateCount + (maxDollarCreateCount - minDollarCreateCount) * blend;
        int n = (int)MathF.Round(lerped, MidpointRounding.ToEven);
        if (createdDollars.Count > maxDollarBillAmount)
            OnCoinsUsed(GameManager.Instance?.coins ?? 0, dollarValue * 0.5);
        TrimForNewBills(n);
        return n;
    }

    // ---- best payment ---------------------------------------------------------------------------

    public void CheckHighScore(double newValue)
    {
        if (!(newValue > ballKillerData.highScore)) return;
        ballKillerData.HighScore = newValue;
        UpdateHighScore();
        if (highScore is not null)
        {
            var t = highScore.Transform;
            t.DoKill(true);
            t.DoPunchScale(new Vector3(0.35f, 0.35f, 0f), 0.45f, 6, 0.8f);
        }
    }

    public const string HighScorePrefix = "最高值";

    /// <summary>"最高值" and the best payment, four-digit amounts in full; empty while there is none.</summary>
    public void UpdateHighScore()
    {
        if (highScore is null) return;
        double h = ballKillerData.highScore;
        var text = new SpanText(stackalloc char[HighScorePrefix.Length + Utility.BigNumberMaxLength]);
        if (h > 0)
        {
            text.Append(HighScorePrefix);
            text.AppendMoney(h, true);
        }
        highScore.SetText(text.Written);
    }

    private static void SetMotion(GameObject bill, Vector2 velocity, float angularVelocity)
    {
        var body = bill.GetComponent<Rigidbody2D>();
        if (body is null) return;
        body.Velocity = velocity;
        body.AngularVelocity = angularVelocity;
        body.WakeUp();
    }

    private IEnumerator SavePositionsRepeatedly()
    {
        yield return FirstSaveWait;
        while (true)
        {
            SaveAllPositionData();
            yield return SaveWait;
        }
    }
}
