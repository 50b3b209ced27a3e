namespace Dravimo.Vehicles;

/// <summary>
/// Engine torque at full throttle against engine speed: points (rpm, newton-metres) joined by straight lines,
/// flat beyond the first and last point. Copied with its vehicle by Instantiate.
/// </summary>
[Serializable]
public sealed class TorqueCurve
{
    /// <summary>Engine speeds of the points, revolutions per minute, strictly rising.</summary>
    public float[] rpm = [];

    /// <summary>Torque at each point, N·m.</summary>
    public float[] torque = [];

    public TorqueCurve()
    {
    }

    /// <summary>A curve through the given (rpm, N·m) points; throws when they are empty, unequal or not rising.</summary>
    public TorqueCurve(params (float rpm, float torque)[] points)
    {
        rpm = new float[points.Length];
        torque = new float[points.Length];
        for (var i = 0; i < points.Length; i++)
        {
            rpm[i] = points[i].rpm;
            torque[i] = points[i].torque;
        }
        Validate();
    }

    /// <summary>A petrol engine of a mid-size car: about 230 N·m at idle, 380 N·m at 4,500 rpm, falling off to 7,000.</summary>
    public static TorqueCurve Car() => new((800f, 230f), (2000f, 300f), (3500f, 360f), (4500f, 380f), (5500f, 365f), (6500f, 320f), (7200f, 280f));

    /// <summary>Throws with a clear message when the points cannot make a curve.</summary>
    public void Validate()
    {
        if (rpm.Length == 0 || rpm.Length != torque.Length)
            throw new ArgumentException($"A torque curve needs matching rpm and torque points (got {rpm.Length} and {torque.Length}).");
        for (var i = 0; i < rpm.Length; i++)
        {
            if (!float.IsFinite(rpm[i]) || !float.IsFinite(torque[i]) || torque[i] < 0f)
                throw new ArgumentException($"Torque curve point {i} ({rpm[i]} rpm, {torque[i]} N·m) is not a finite, non-negative value.");
            if (i > 0 && rpm[i] <= rpm[i - 1])
                throw new ArgumentException($"Torque curve rpm must rise: point {i} ({rpm[i]}) is not above point {i - 1} ({rpm[i - 1]}).");
        }
    }

    /// <summary>Full-throttle torque at <paramref name="engineRpm"/>, N·m.</summary>
    public float Evaluate(float engineRpm)
    {
        var n = rpm.Length;
        if (n == 0)
            return 0f;
        if (engineRpm <= rpm[0])
            return torque[0];
        if (engineRpm >= rpm[n - 1])
            return torque[n - 1];
        var i = 1;
        while (rpm[i] < engineRpm)
            i++;
        var t = (engineRpm - rpm[i - 1]) / (rpm[i] - rpm[i - 1]);
        return torque[i - 1] + (torque[i] - torque[i - 1]) * t;
    }

    /// <summary>The engine speed of the highest torque point.</summary>
    public float PeakTorqueRpm
    {
        get
        {
            var best = 0;
            for (var i = 1; i < torque.Length; i++)
            {
                if (torque[i] > torque[best])
                    best = i;
            }
            return rpm.Length == 0 ? 0f : rpm[best];
        }
    }
}
