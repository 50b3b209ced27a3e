namespace Dravimo.Platform.Sharing;

/// <summary>The system's share sheet: offers a title and a text to whatever the player shares with. Main thread; nothing is returned.</summary>
public interface IShareSheet
{
    void Open(ShareRequest request);
}

/// <summary>What to share.</summary>
public sealed class ShareRequest
{
    public string Title { get; set; } = "";

    public string Text { get; set; } = "";
}

/// <summary>The rate-this-game window: opens at once; where it sends the player is its own business. Main thread.</summary>
public interface IRatePrompt
{
    void Open();
}
