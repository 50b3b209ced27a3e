/*
 * Gives GameRunner.Run and FinalSave.Complete distinct results to return, zero meaning success.
 */
namespace Dravimo.Desktop;

/// <summary>Process exit codes.</summary>
public static class ExitCodes
{
    public const int Ok = 0;
    public const int Failure = 1;
    public const int BadArguments = 2;
    public const int NoDisplay = 3;
    public const int DataDirectory = 4;
    /// <summary>
    /// Replaces the run's own code, even a failure, when retries leave progress unsaved.
    /// </summary>
    public const int SaveFailed = 5;
    public const int DisplayLost = 6;
    public const int ContentMissing = 7;
}
