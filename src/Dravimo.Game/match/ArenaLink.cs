namespace Dravimo.Game.Match;

/// <summary>A vehicle's special weapon as the weapon button drives it (the arena's weapons implement it).</summary>
public interface ISpecialWeapon
{
    /// <summary>Button pressed (true) or released (false).</summary>
    void Act(bool state);
}

/// <summary>The arena's opponent count as the gameplay screen shows it (the arena controller implements it).</summary>
public interface IArenaStatus
{
    /// <summary>Opponents that fell into the dead zone.</summary>
    int DiedAICars { get; }

    /// <summary>Number of opponent templates of the arena.</summary>
    int AICarCount { get; }
}
