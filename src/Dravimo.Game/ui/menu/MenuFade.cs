using Dravimo.Engine;
using Dravimo.Engine.UI;

namespace Dravimo.Game.UI;

/// <summary>A full-screen veil that fades out each time it is shown: the entrance opens from black.</summary>
public sealed class MenuFade : Behaviour
{
    public float duration = 1.4f;
    private Image? veil;
    private float elapsed;

    protected override void Awake() => veil = GetComponent<Image>();

    protected override void OnEnable()
    {
        elapsed = 0f;
        Apply();
    }

    protected override void Update()
    {
        elapsed += Time.unscaledDeltaTime;
        Apply();
    }

    private void Apply()
    {
        if (veil is null)
            return;
        var c = veil.color;
        var a = 1f - Mathf.Clamp01(elapsed / duration);
        if (c.a != a)
            veil.color = new Color(c.r, c.g, c.b, a);
    }
}
