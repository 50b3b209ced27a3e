namespace Dravimo.Fuzzing;

/// <summary>How many generated inputs each reader gets in a test run; tools/fuzz.cs runs the same readers for longer.</summary>
public static class FuzzCounts
{
    public const long PerReader = 2000;
}
