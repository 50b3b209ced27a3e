using Dravimo.Engine;
using Dravimo.Engine.UI;

namespace Dravimo.Game.UI;

/// <summary>Replays its label's pulse whenever the text changes (the first frame counts as a change).</summary>
public sealed class ZRK_TextScaler : Behaviour
{
    private Text? text;
    private string? oldText;
    private Animation? anim;

    protected override void Awake()
    {
        text = GetComponent<Text>();
        anim = GetComponent<Animation>();
    }

    protected override void Update()
    {
        if (text is null)
            return;
        if (text.text == oldText)
            return;
        if (anim is not null)
        {
            if (anim.isPlaying)
                anim.Stop();
            anim.Play();
        }
        oldText = text.text;
    }
}
