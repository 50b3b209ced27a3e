namespace Dravimo.Engine;

/// <summary>Ticks every enabled Animation and Animator in frame stage 7 (after Update and coroutines, before LateUpdate). Main thread only.</summary>
public sealed class AnimationSystem : EngineSystem
{
    private readonly List<Behaviour> players = new(64);
    private Behaviour[] snapshot = new Behaviour[64];

    internal void Register(Behaviour b)
    {
        if (!players.Contains(b))
            players.Add(b);
    }

    internal void Unregister(Behaviour b) => players.Remove(b);

    /// <summary>Animations and animators currently ticking.</summary>
    public int Count => players.Count;

    public override void Animate(float dt)
    {
        var n = players.Count;
        if (n == 0)
            return;
        // A clip may switch objects off (and so unregister players) while the list is walked: walk a copy.
        if (snapshot.Length < n)
            snapshot = new Behaviour[Math.Max(n, snapshot.Length * 2)];
        players.CopyTo(snapshot);
        var unscaled = Host.Time.unscaledDeltaTime;
        for (var i = 0; i < n; i++)
        {
            var b = snapshot[i];
            snapshot[i] = null!;
            if (!b.isActiveAndEnabled)
                continue;
            try
            {
                if (b is Animation a)
                    a.Tick(dt, unscaled);
                else if (b is Animator an)
                    an.Tick(dt, unscaled);
            }
            catch (Exception e)
            {
                Host.ReportException(e, b, "animation");
            }
        }
    }
}
