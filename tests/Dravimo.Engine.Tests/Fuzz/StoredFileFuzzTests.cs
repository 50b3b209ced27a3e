using Dravimo.Fuzzing;

namespace Dravimo.Engine.Tests.Fuzz;

/// <summary>Generated damage to the files the game keeps on disk: each is reported and set aside, and good files stay as they were.</summary>
public class StoredFileFuzzTests
{
    public static TheoryData<string> Names => [.. new[] { Readers.Preferences, Readers.Bindings, Readers.Replays, StoreReaders.BestTables }.Select(static r => r.Name)];

    [Theory]
    [MemberData(nameof(Names))]
    public void Damaged_files_get_their_documented_answer(string reader)
    {
        var tried = FuzzReader.Library.Single(r => r.Name == reader).Run(iterations: FuzzCounts.PerReader);
        Assert.True(tried >= FuzzCounts.PerReader, $"{tried} inputs tried");
    }
}
