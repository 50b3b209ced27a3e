using Dravimo.Fuzzing;

namespace Dravimo.Platform.Tests.Fuzz;

/// <summary>Generated damage to what the services receive: the remote configuration, push messages and database answers.</summary>
public class ServiceAnswerFuzzTests
{
    public static TheoryData<string> Names => [.. new[] { Readers.RemoteConfig, Readers.PushMessages, Readers.DatabaseAnswers, StoreReaders.DatabaseFile }.Select(static r => r.Name)];

    [Theory]
    [MemberData(nameof(Names))]
    public void Damaged_answers_get_their_documented_answer(string reader)
    {
        var tried = FuzzReader.Library.Single(r => r.Name == reader).Run(iterations: FuzzCounts.PerReader);
        Assert.True(tried >= FuzzCounts.PerReader, $"{tried} inputs tried");
    }
}
