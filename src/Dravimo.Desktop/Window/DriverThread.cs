using System.Runtime.InteropServices;

namespace Dravimo.Desktop.Window;

/// <summary>
/// Asks Mesa's OpenGL drivers, before the window's context exists, to run the driver on a thread of its own
/// (mesa_glthread): the game thread then only hands its calls over, and the driver's work of checking state,
/// shading vertices and sorting triangles into screen tiles, which a software rasteriser does on the calling
/// thread, overlaps the next frame's simulation. A value the player has set is left alone (mesa_glthread=false
/// turns it off); drivers other than Mesa's never read it.
/// </summary>
internal static partial class DriverThread
{
    public const string Variable = "mesa_glthread";

    /// <summary>Sets the variable for the drivers unless the environment already has it; true when the game set it.</summary>
    public static bool Prefer()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(Variable) is not null)
            return false;
        // The drivers read the C environment: Environment.SetEnvironmentVariable only changes .NET's own copy.
        return SetEnv(Variable, "true", 0) == 0;
    }

    [LibraryImport("libc.so.6", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
