/*
 * Pins down how ConfigValue reads text as booleans and numbers, and how the fake remote config
 * client plays through fetches and dependency checks. ServerValues holds what a fetch would bring;
 * FetchAsync stays pending until the test completes, fails, throttles or cancels it, and completed
 * values become readable only through Activate. Dependency checks likewise wait until the test
 * answers them.
 */
using Dravimo.Platform.Config;
using Dravimo.Platform.Fakes;

namespace Dravimo.Platform.Tests;

public sealed class RemoteConfigTests
{
    [Theory]
    [InlineData("TRUE", true)]
    [InlineData("Yes", true)]
    [InlineData("1", true)]
    [InlineData("on", true)]
    [InlineData("", false)]
    [InlineData("Off", false)]
    [InlineData("n", false)]
    public void BooleansReadTheWordsOfBothKindsInAnyCase(string text, bool expected)
        => Assert.Equal(expected, new ConfigValue(text).BooleanValue);

    /// <summary>
    /// Nothing is trimmed or matched by prefix: " 1" and "truee" fail although "1" and "true" pass.
    /// TryGetBoolean reports the failure, while BooleanValue throws.
    /// </summary>
    [Theory]
    [InlineData("maybe")]
    [InlineData("truee")]
    [InlineData(" 1")]
    public void AnyOtherTextIsNotABoolean(string text)
    {
        Assert.False(new ConfigValue(text).TryGetBoolean(out _));
        Assert.Throws<FormatException>(() => new ConfigValue(text).BooleanValue);
    }

    [Theory]
    [InlineData("3", 3L)]
    [InlineData("-12", -12L)]
    [InlineData("9223372036854775807", long.MaxValue)]
    public void NumbersAreDecimalSixtyFourBitIntegers(string text, long expected)
        => Assert.Equal(expected, new ConfigValue(text).LongValue);

    /// <summary>
    /// The last case is long.MaxValue plus one. Empty text reads as false for a boolean but is an
    /// error for a number.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("3.5")]
    [InlineData("ten")]
    [InlineData("9223372036854775808")]
    public void EmptyOrNonNumericTextIsNotANumber(string text)
        => Assert.Throws<FormatException>(() => new ConfigValue(text).LongValue);

    [Fact]
    public void FetchedValuesCountOnlyOnceActivatedAndThenUntilTheNextActivation()
    {
        var client = new FakeRemoteConfigClient();
        client.ServerValues["AdsEnabled"] = "true";
        Assert.Equal("", client.GetValue("AdsEnabled").StringValue);
        // Activate returns whether a completed fetch was waiting; nothing has been fetched yet.
        Assert.False(client.Activate());

        var fetch = client.FetchAsync(TimeSpan.Zero);
        Assert.Equal((LastFetchStatus.Pending, TimeSpan.Zero), (client.LastFetch.Status, client.LastMaximumCacheAge));
        client.CompleteFetch();
        Assert.True(fetch.IsCompletedSuccessfully);
        // Changed after the fetch completed, so reading true below proves that activation uses the
        // values as fetched and not the server's current ones.
        client.ServerValues["AdsEnabled"] = "false";
        Assert.Equal("", client.GetValue("AdsEnabled").StringValue);
        Assert.True(client.Activate());
        Assert.False(client.Activate());
        Assert.True(client.GetValue("AdsEnabled").BooleanValue);
        Assert.Equal("", client.GetValue("NoSuchKey").StringValue);

        _ = client.FetchAsync(TimeSpan.Zero);
        // A failed fetch leaves nothing to activate, and the values activated earlier stay in
        // force.
        client.FailFetch();
        Assert.False(client.Activate());
        Assert.True(client.GetValue("AdsEnabled").BooleanValue);
    }

    [Fact]
    public void EveryEndOfAFetchSaysWhyAndAnAnswerWithoutAFetchIsAScriptError()
    {
        var client = new FakeRemoteConfigClient();
        // With no fetch pending there is nothing to complete; the call throws and LastFetch keeps
        // its initial value.
        Assert.Throws<InvalidOperationException>(client.CompleteFetch);
        Assert.Equal(FetchInfo.None, client.LastFetch);

        var until = new DateTime(2026, 12, 24, 18, 0, 0, DateTimeKind.Utc);
        var throttled = client.FetchAsync(TimeSpan.Zero);
        client.ThrottleFetch(until);
        Assert.True(throttled.IsFaulted);
        Assert.Equal(new FetchInfo(LastFetchStatus.Failure, FetchFailureReason.Throttled, until), client.LastFetch);

        var cancelled = client.FetchAsync(TimeSpan.Zero);
        client.CancelFetch();
        Assert.True(cancelled.IsCanceled);

        var failed = client.FetchAsync(TimeSpan.Zero);
        client.FailFetch("offline");
        // Task.Exception wraps the failure in an AggregateException, so the message sits one level
        // down.
        Assert.Equal("offline", failed.Exception!.InnerException!.Message);
        Assert.Equal(FetchFailureReason.Error, client.LastFetch.FailureReason);
        // Throttled, cancelled and failed fetches all count; the rejected CompleteFetch at the
        // start does not.
        Assert.Equal(3, client.Fetches);
    }

    [Fact]
    public async Task AContinuationRunsOnTheThreadThatAnswersTheCheck()
    {
        var client = new FakeRemoteConfigClient { Dependencies = DependencyStatus.UnavailableMissing };
        int? continuationThread = null;
        // ExecuteSynchronously asks for the continuation to run on the thread that completes the
        // check. The recorded thread id shows whether the fake allows that.
        var check = client.CheckAndFixDependenciesAsync()
            .ContinueWith(t =>
            {
                continuationThread = Environment.CurrentManagedThreadId;
                return t.Result;
            }, TaskContinuationOptions.ExecuteSynchronously);
        Assert.Null(continuationThread);
        // Answering from Task.Run gives a known completing thread, whose id is returned for the
        // comparison.
        var answeringThread = await Task.Run(() =>
        {
            client.AnswerDependencyChecks();
            return Environment.CurrentManagedThreadId;
        });
        Assert.Equal(DependencyStatus.UnavailableMissing, await check);
        Assert.Equal(answeringThread, continuationThread);
    }
}
