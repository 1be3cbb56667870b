using Apex.Engine;

namespace Apex;

/// <summary>
/// Scores a drift race: sideways sliding above <see cref="minDriftSpeed"/> earns 500 points a second, the
/// multiplier grows every <see cref="multiplyRate"/> seconds of one drift, and a drift is banked once the
/// vehicle has been quiet for <see cref="driftSuccessTime"/> seconds. A hard crash before then loses it.
/// Only cars drift: on a motorbike the scorer switches itself off.
/// </summary>
public class DriftPointController : Component
{
    const float PointsPerSecond = 500f;
    const float MetresPerSecondToMph = 2.237f;
    /// <summary>Relative speed, in metres per second, from which a collision ends the drift in progress.</summary>
    const float HardCrashSpeed = 5f;

    static readonly Color Banked = new(0f, 1f, 0f, 1f);
    static readonly Color Failed = new(1f, 0f, 0f, 1f);

    public float minDriftSpeed = 10f;
    public float driftSuccessTime = 3f;
    public float multiplyRate = 5f;
    public int maxMultiply = 10;

    Statistics? stats;
    Car_Controller? controller;
    RigidBody? rigid;

    /// <summary>The vehicle is sliding sideways. A car's controller decides it from its rear tyre every frame.</summary>
    public bool drifting;
    public int driftMultiplier = 1;
    float lastMultiply;
    public float totalDriftPoints;
    public float currentDriftPoints;
    public float currentDriftTime;
    public float bestDrift;
    public float longestDrift;
    float driftSuccessCounter;
    float lastcrash;
    bool countedLastDrift;
    bool countedFinalDrift;

    protected override void OnEnabled()
    {
        if (GetComponent<Motorbike_Controller>() is not null) Enabled = false;
    }

    protected override void BeforeFirstFrame()
    {
        controller = GetComponent<Car_Controller>();
        stats = GetComponent<Statistics>();
        rigid = GetComponent<RigidBody>();
        countedLastDrift = true;
        driftMultiplier = 1;
        lastMultiply = multiplyRate;
    }

    protected override void EveryFrame()
    {
        if (RaceManager.instance is not { _raceState: RaceManager.RaceState.Racing }) return;
        // Sliding on under the computer driver after the line scores nothing: the drift running there is banked once.
        if (stats is { finishedRace: true })
        {
            BankFinalDrift();
            return;
        }
        if (controller is not null) drifting = controller.Drifting;

        var dt = GameTime.Delta;
        var speed = (rigid?.Velocity.Length() ?? 0f) * MetresPerSecondToMph;
        if (drifting && speed > minDriftSpeed && stats is not { goingWrongway: true })
        {
            if (controller is { onPenaltySurface: true }) return;
            countedLastDrift = false;
            currentDriftPoints += PointsPerSecond * dt;
            currentDriftTime += dt;
            driftSuccessCounter = 0f;
            CountDriftMultiplier();
        }
        else if (driftSuccessCounter < driftSuccessTime) driftSuccessCounter += dt;
        else if (!countedLastDrift)
        {
            countedLastDrift = true;
            SuccessfulDrift();
        }
    }

    /// <summary>One multiplier step at most per frame, every <see cref="multiplyRate"/> seconds of the drift.</summary>
    void CountDriftMultiplier()
    {
        if (driftMultiplier >= maxMultiply || currentDriftTime <= lastMultiply) return;
        driftMultiplier++;
        lastMultiply += multiplyRate;
    }

    /// <summary>
    /// Banks the drift running at the finish, once. The racer record calls this as the racer finishes, so the
    /// medal the finish is ranked by already holds that drift.
    /// </summary>
    internal void BankFinalDrift()
    {
        if (countedFinalDrift || !Enabled) return;
        countedFinalDrift = true;
        SuccessfulDrift();
    }

    void SuccessfulDrift()
    {
        if (currentDriftPoints <= 0f) return;
        longestDrift = MathF.Max(longestDrift, currentDriftTime);
        var value = currentDriftPoints * driftMultiplier;
        if (value > bestDrift) bestDrift = value;
        ShowMessage("+ " + value.ToString("N0"), Banked);
        totalDriftPoints += (int)currentDriftPoints * driftMultiplier;
        ResetDrift();
    }

    void FailedDrift()
    {
        ShowMessage("Drift Failed!", Failed);
        ResetDrift();
    }

    void ResetDrift()
    {
        driftMultiplier = 1;
        currentDriftPoints = 0f;
        currentDriftTime = 0f;
        lastMultiply = multiplyRate;
    }

    void ShowMessage(string text, Color color)
    {
        if (RaceUI.instance is { } hud) StartRoutine(nameof(RaceUI.ShowDriftRaceInfo), hud.ShowDriftRaceInfo(text, color));
    }

    protected override void OnCollision(Collision collision) => Crashed(collision.RelativeVelocity.Length());

    /// <summary>A collision at a relative speed: knocks of the same second count once, and a hard one ends the drift unbanked.</summary>
    internal void Crashed(float relativeSpeed)
    {
        var now = (float)GameTime.Elapsed;
        if (now <= lastcrash) return;
        lastcrash = now + 1f;
        if (currentDriftTime > 0f && relativeSpeed >= HardCrashSpeed) FailedDrift();
    }
}
