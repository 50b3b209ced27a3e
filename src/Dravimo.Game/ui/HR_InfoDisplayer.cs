using Dravimo.Engine;
using Dravimo.Engine.UI;

namespace Dravimo.Game.UI;

/// <summary>
/// The info pop-up: a titled message in one of two panels (achievements use the reward panel). Either panel
/// leaves 3 s of game time after it was shown; a newer message gets its own full 3 s.
/// </summary>
public sealed class HR_InfoDisplayer : Behaviour
{
    public enum InfoType
    {
        NotEnoughMoney = 0,
        Rewarded = 1,
        UnsuccesfullRewarded = 2,
    }

    public const float CloseDelay = 3f;

    private static readonly SingleInstance<HR_InfoDisplayer> _instance = new();

    public InfoType infoType;
    public GameObject? content1;
    public GameObject? content2;
    public Text? content1TitleText;
    public Text? content1DescText;
    public Text? content2TitleText;
    public Text? content2DescText;
    public Button? buyCoins;
    public Button? close;

    // Game seconds left before the shown panel closes, or NaN while none waits: one countdown that each new message
    // restarts, instead of a timer started per message (a pop-up mid-run then makes nothing). It counts from the
    // frame after the message, as a wait started then would.
    private float closeIn = float.NaN;
    private bool shownThisFrame;

    public static HR_InfoDisplayer? Instance => _instance.Find();

    // Held from the start, so the first message of a run (an achievement mid-run) finds it without a scene search.
    protected override void Awake() => _instance.Claim(this);

    /// <summary>Shows <paramref name="title"/> and <paramref name="description"/> in the panel of <paramref name="type"/>.</summary>
    public void ShowInfo(string title, string description, InfoType type)
    {
        content1?.SetActive(false);
        content2?.SetActive(false);
        closeIn = float.NaN;
        if (content1TitleText is not null)
            content1TitleText.text = title;
        if (content1DescText is not null)
            content1DescText.text = description;
        switch (type)
        {
            case InfoType.NotEnoughMoney:
                if (content1TitleText is not null)
                    content1TitleText.color = Color.red;
                content1?.SetActive(true);
                StartClosing();
                break;
            case InfoType.Rewarded:
                if (content2TitleText is not null)
                    content2TitleText.color = Color.green;
                content2?.SetActive(true);
                StartClosing();
                break;
            default:
                if (content1TitleText is not null)
                    content1TitleText.color = Color.red;
                break;
        }
    }

    public void CloseInfo() => content1?.SetActive(false);

    private void StartClosing()
    {
        closeIn = CloseDelay;
        shownThisFrame = true;
    }

    protected override void Update()
    {
        if (float.IsNaN(closeIn))
            return;
        if (shownThisFrame)
        {
            shownThisFrame = false;
            return;
        }
        closeIn -= Time.deltaTime;
        if (closeIn > 0f)
            return;
        closeIn = float.NaN;
        content1?.SetActive(false);
        content2?.SetActive(false);
    }
}
