using Dravimo.Platform.Sharing;

namespace Dravimo.Platform.Fakes;

/// <summary>A share sheet for tests: remembers what it was asked to share.</summary>
public sealed class FakeShareSheet : IShareSheet
{
    /// <summary>Title and text of every opening, in order (copied when opened).</summary>
    public List<(string Title, string Text)> Opened { get; } = [];

    public void Open(ShareRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        Opened.Add((request.Title, request.Text));
    }
}

/// <summary>A rate prompt for tests: counts its openings.</summary>
public sealed class FakeRatePrompt : IRatePrompt
{
    public int Openings { get; private set; }

    public void Open() => Openings++;
}
