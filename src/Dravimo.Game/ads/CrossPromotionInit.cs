using System.Collections;
using System.Numerics;
using Dravimo.Engine;
using Dravimo.Engine.UI;
using Dravimo.Platform;

namespace Dravimo.Game.Ads;

/// <summary>
/// The main menu's cross-promotion picture: downloaded once per component from the remotely configured address,
/// opened with the animator's "scaleup" and closed with "scaledown"; a tap opens the configured link outside the
/// game. The three remote values are written by the remote configuration; until then the promotion is off.
/// </summary>
public sealed class CrossPromotionInit : Behaviour
{
    public const string ScaleUp = "scaleup";
    public const string ScaleDown = "scaledown";
    public const string DisabledLine = "Cross promotion is disabled, Enable it inside the Firebase Remote Config";

    private static readonly SingleInstance<CrossPromotionInit> registered = new();

    public Image? img;
    public Animator? _imgAnimator;

    private volatile string? CrossPromotionURL;
    private volatile string? CrossPromotionImageURL;
    private volatile bool CrossPromotionEnabled;
    private bool ImageLoaded;
    private bool downloading;

    /// <summary>The scene's cross-promotion component (the first one created there).</summary>
    public static CrossPromotionInit? instance
    {
        get => registered.Live;
        private set => registered.Set(value);
    }

    /// <summary>The link a tap on the picture opens. Written by the remote configuration, from any thread.</summary>
    public string? _CrossPromotionURL { get => CrossPromotionURL; set => CrossPromotionURL = value; }

    /// <summary>The picture's address (http, https or file). Written by the remote configuration, from any thread.</summary>
    public string? ImageURL { get => CrossPromotionImageURL; set => CrossPromotionImageURL = value; }

    /// <summary>Whether the picture may be shown. Written by the remote configuration, from any thread.</summary>
    public bool IsCrossPromotionEnabled { get => CrossPromotionEnabled; set => CrossPromotionEnabled = value; }

    /// <summary>The picture has been downloaded and put into <see cref="img"/>.</summary>
    public bool IsImageLoaded => ImageLoaded;

    protected override void Awake() => registered.Claim(this);

    /// <summary>Opens the picture when the promotion is enabled, downloading it first the first time.</summary>
    public void LoadImage()
    {
        if (!CrossPromotionEnabled)
        {
            Log.Info(DisabledLine);
            return;
        }
        TestAdShow.CrossShown = true;
        if (ImageLoaded)
        {
            Open();
            return;
        }
        // A download already under way opens the picture when it arrives; a second one would fetch it twice.
        if (!downloading)
            StartCoroutine(SetImageTexture());
    }

    /// <summary>Closes the picture (the close control calls this).</summary>
    public void CloseImage() => _imgAnimator?.SetTrigger(ScaleDown);

    /// <summary>Opens the promotion's link outside the game (the picture's tap calls this).</summary>
    public void OpenURL()
    {
        var link = CrossPromotionURL;
        if (string.IsNullOrWhiteSpace(link))
        {
            Log.Info("Cross promotion has no link to open.");
            return;
        }
        Application.OpenURL(link);
    }

    private void Open()
    {
        _imgAnimator?.SetTrigger(ScaleUp);
        AdsRecorder.Current?.NotePromotionShown();
    }

    /// <summary>
    /// A picture shipped with the game is named relative to its folder, as "file:content/NAME.png" (the bundled
    /// remote configuration cannot know where the game is installed); other addresses are used as they are.
    /// </summary>
    public static string? ResolveImageAddress(string? address)
    {
        const string Relative = "file:content/";
        if (address is null || !address.StartsWith(Relative, StringComparison.Ordinal))
            return address;
        var name = address[Relative.Length..];
        return new Uri(Path.Combine(AppContext.BaseDirectory, "content", name)).AbsoluteUri;
    }

    private IEnumerator SetImageTexture()
    {
        var address = ResolveImageAddress(CrossPromotionImageURL);
        if (PlatformServices.Current?.Textures is not { } loader)
        {
            Log.Info("Cross promotion picture not downloaded: this build has no picture downloader.");
            yield break;
        }
        downloading = true;
        var download = loader.DownloadAsync(address ?? "");
        // Checked each frame on the main thread: the answer is taken up by the frame after it arrived.
        yield return new WaitUntil(() => download.IsCompleted);
        downloading = false;
        var result = download.Result;
        if (result.Texture is not { } texture)
        {
            Log.Info(result.Error ?? "Cross promotion picture download failed.");
            yield break;
        }
        if (img.IsAlive())
            img!.sprite = new Sprite("CrossPromotion", texture, Vector4.Zero, 100f);
        ImageLoaded = true;
        Open();
    }
}
