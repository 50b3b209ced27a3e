namespace Dravimo.Vehicles;

/// <summary>
/// Engine and automatic gearbox of one car: turns the driven wheels' speed and the pedal into engine revs and
/// wheel torque, shifting up and down on its own. Plain state, stepped by the car controller every physics step.
/// Gear -1 is reverse, 1..n the forward gears.
/// </summary>
public sealed class Drivetrain
{
    private readonly TorqueCurve curve;
    private readonly float[] ratios;
    private readonly float reverseRatio;
    private readonly float finalDrive;
    private readonly float idleRpm;
    private readonly float maxRpm;
    private readonly float upshiftRpm;
    private readonly float downshiftRpm;
    private readonly float shiftTime;
    private float shiftTimer;

    /// <summary>Share of the engine's torque that reaches the wheels.</summary>
    public const float Efficiency = 0.9f;

    /// <summary>Engine speed the clutch lets the engine rise to while the car pulls away, rpm.</summary>
    public float LaunchRpm { get; set; } = 3200f;

    public Drivetrain(TorqueCurve curve, float[] forwardRatios, float reverseRatio, float finalDrive,
        float idleRpm, float maxRpm, float upshiftRpm, float downshiftRpm, float shiftTime)
    {
        ArgumentNullException.ThrowIfNull(curve);
        ArgumentNullException.ThrowIfNull(forwardRatios);
        curve.Validate();
        if (forwardRatios.Length == 0)
            throw new ArgumentException("A gearbox needs at least one forward gear.", nameof(forwardRatios));
        foreach (var r in forwardRatios)
        {
            if (!(r > 0f) || !float.IsFinite(r))
                throw new ArgumentException($"Gear ratios must be positive numbers (got {r}).", nameof(forwardRatios));
        }
        if (!(reverseRatio > 0f) || !(finalDrive > 0f))
            throw new ArgumentException("The reverse ratio and the final drive must be positive.");
        if (!(idleRpm > 0f) || !(maxRpm > idleRpm) || !(upshiftRpm > downshiftRpm) || !(upshiftRpm <= maxRpm))
            throw new ArgumentException($"Engine speeds must satisfy 0 < idle ({idleRpm}) < max ({maxRpm}) and downshift ({downshiftRpm}) < upshift ({upshiftRpm}) <= max.");
        this.curve = curve;
        ratios = (float[])forwardRatios.Clone();
        this.reverseRatio = reverseRatio;
        this.finalDrive = finalDrive;
        this.idleRpm = idleRpm;
        this.maxRpm = maxRpm;
        this.upshiftRpm = upshiftRpm;
        this.downshiftRpm = downshiftRpm;
        this.shiftTime = MathF.Max(0f, shiftTime);
        EngineRpm = idleRpm;
        Gear = 1;
    }

    /// <summary>-1 reverse, 1..<see cref="GearCount"/> forward.</summary>
    public int Gear { get; private set; }

    public int GearCount => ratios.Length;

    /// <summary>Engine speed, rpm, between idle and the limiter.</summary>
    public float EngineRpm { get; private set; }

    public float IdleRpm => idleRpm;

    public float MaxRpm => maxRpm;

    /// <summary>0 at idle, 1 at the limiter: what the engine sound follows.</summary>
    public float RevFraction => (EngineRpm - idleRpm) / (maxRpm - idleRpm);

    /// <summary>True while a gear change interrupts the drive.</summary>
    public bool Shifting => shiftTimer > 0f;

    public bool InReverse => Gear < 0;

    /// <summary>Overall ratio from engine to wheels of the engaged gear (negative in reverse).</summary>
    public float TotalRatio => Gear < 0 ? -reverseRatio * finalDrive : ratios[Gear - 1] * finalDrive;

    /// <summary>Engages reverse or first gear (the car asks for this only when it is nearly still).</summary>
    public void SelectDirection(bool reverse)
    {
        var wanted = reverse ? -1 : 1;
        if (Gear == wanted || (!reverse && Gear > 0))
            return;
        Gear = wanted;
        shiftTimer = shiftTime;
    }

    /// <summary>
    /// Advances the engine by <paramref name="dt"/> seconds and returns the total torque for the driven wheels,
    /// N·m, signed along the car's forward direction.
    /// </summary>
    /// <param name="drivenWheelRpm">Mean signed speed of the driven wheels, rpm (positive rolling forward).</param>
    /// <param name="pedal">Drive demand 0..1 in the engaged direction.</param>
    /// <param name="dt">Step length, s.</param>
    /// <param name="mayShift">
    /// False while no driven wheel touches the ground: wheels spinning up or down in the air say nothing of the
    /// road speed, so the gearbox keeps its gear until the car lands.
    /// </param>
    public float Step(float drivenWheelRpm, float pedal, float dt, bool mayShift = true)
    {
        pedal = Math.Clamp(float.IsFinite(pedal) ? pedal : 0f, 0f, 1f);
        if (!float.IsFinite(drivenWheelRpm))
            drivenWheelRpm = 0f;
        if (shiftTimer > 0f)
            shiftTimer = MathF.Max(0f, shiftTimer - dt);

        var wheelDrivenRpm = MathF.Abs(drivenWheelRpm * TotalRatio);
        if (Gear > 0 && shiftTimer <= 0f && mayShift)
        {
            if (Gear < ratios.Length && wheelDrivenRpm > upshiftRpm)
            {
                Gear++;
                shiftTimer = shiftTime;
            }
            else if (Gear > 1 && wheelDrivenRpm < downshiftRpm && wheelDrivenRpm * ratios[Gear - 2] / ratios[Gear - 1] < upshiftRpm * 0.9f)
            {
                // Drop a gear when the lower one would still sit below 90 % of the upshift point.
                Gear--;
                shiftTimer = shiftTime;
            }
            wheelDrivenRpm = MathF.Abs(drivenWheelRpm * TotalRatio);
        }

        // The clutch slips while pulling away: the engine may run above the wheels' speed up to the launch revs.
        var slipping = idleRpm + pedal * (LaunchRpm - idleRpm);
        var target = Math.Clamp(MathF.Max(wheelDrivenRpm, Shifting ? EngineRpm * 0.98f : slipping), idleRpm, maxRpm);
        var rate = target > EngineRpm ? 12000f : 9000f;
        EngineRpm = MoveTowards(EngineRpm, target, rate * dt);

        if (Shifting || pedal <= 0f || EngineRpm >= maxRpm - 1f)
            return 0f;
        return curve.Evaluate(EngineRpm) * pedal * TotalRatio * Efficiency;
    }

    private static float MoveTowards(float current, float target, float maxDelta)
        => MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;
}
