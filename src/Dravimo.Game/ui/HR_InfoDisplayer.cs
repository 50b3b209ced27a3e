using System.Collections;
using Dravimo.Engine;
using Dravimo.Engine.UI;

namespace Dravimo.Game.UI;

/// <summary>The info pop-up: a titled message in one of two panels (achievements use the reward panel).</summary>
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

    public static HR_InfoDisplayer? Instance => _instance.Find();

    /// <summary>Shows <paramref name="title"/> and <paramref name="description"/> in the panel of <paramref name="type"/>.</summary>
    public void ShowInfo(string title, string description, InfoType type)
    {
        content1?.SetActive(false);
        content2?.SetActive(false);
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
                StartCoroutine(nameof(CloseInfoDelayed));
                break;
            case InfoType.Rewarded:
                if (content2TitleText is not null)
                    content2TitleText.color = Color.green;
                content2?.SetActive(true);
                StartCoroutine(nameof(CloseInfoDelayed));
                break;
            default:
                if (content1TitleText is not null)
                    content1TitleText.color = Color.red;
                break;
        }
    }

    public void CloseInfo() => content1?.SetActive(false);

    private IEnumerator CloseInfoDelayed()
    {
        yield return new WaitForSeconds(CloseDelay);
        content1?.SetActive(false);
    }
}
