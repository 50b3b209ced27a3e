using Dravimo.Desktop;
using Dravimo.Desktop.Ads;
using Dravimo.Fuzzing;

namespace Dravimo.Game.Tests.Fuzz;

/// <summary>Generated damage to what the desktop build reads: downloaded pictures through its decoder, and the command line.</summary>
public class DesktopFuzzTests
{
    [Fact]
    public void Damaged_pictures_are_refused_with_a_reason()
    {
        var tried = Readers.Pictures(RaylibPictures.Decode).Run(iterations: FuzzCounts.PerReader);
        Assert.True(tried >= FuzzCounts.PerReader, $"{tried} inputs tried");
    }

    [Fact]
    public void Bad_command_lines_get_one_line_and_the_bad_arguments_code()
    {
        var tried = Readers.CommandLine(static (args, stdout, stderr) => CommandLineApp.Run(args, stdout, stderr), ExitCodes.Ok, ExitCodes.BadArguments).Run(iterations: FuzzCounts.PerReader);
        Assert.True(tried >= FuzzCounts.PerReader, $"{tried} inputs tried");
    }
}
