using System.Numerics;
using Dravimo.Engine;
using Dravimo.Engine.UI;

namespace Dravimo.Game.Ads;

/// <summary>
/// The ad objects every scene that shows ads holds: the scheduler with its loading overlay and the second
/// network's adapter (the first network's adapter makes its own object on demand); the main menu also gets the
/// cross-promotion picture with its close button.
/// </summary>
public static class AdSceneKit
{
    public static TestAdShow Build(bool withPromotion = false)
    {
        new GameObject("Second Ad Network").AddComponent<FacebookAdsManager>();
        var scheduler = new GameObject("Ad Scheduler").AddComponent<TestAdShow>();
        scheduler.LoadAdObject = LoadingOverlay();
        if (withPromotion)
            BuildPromotion();
        return scheduler;
    }

    private static GameObject LoadingOverlay()
    {
        var canvas = UiFactory.CreateCanvas("Loading Ad", 90);
        var shade = UiFactory.CreatePanel(canvas.transform, "Shade", new Color(0.04f, 0.05f, 0.09f, 0.78f), new Vector2(1280f, 720f));
        shade.rectTransform.Stretch();
        var box = UiFactory.CreatePanel(canvas.transform, "Box", UiPalette.Panel, new Vector2(360f, 110f));
        UiFactory.CreateText(box.transform, "Label", "Loading ad...", 30, UiPalette.Text, TextAnchor.MiddleCenter, new Vector2(340f, 90f));
        return canvas.gameObject;
    }

    /// <summary>The cross-promotion picture with its close button, on a canvas of its own (the main menu's).</summary>
    public static CrossPromotionInit BuildPromotion()
    {
        var canvas = UiFactory.CreateCanvas("Cross Promotion", 80);
        var frame = UiFactory.CreatePanel(canvas.transform, "Promotion", UiPalette.Panel, new Vector2(660f, 380f));
        frame.rectTransform.anchoredPosition = new Vector2(0f, 20f);
        frame.transform.localScale = Vector3.Zero;
        frame.raycastTarget = false; // out of view it must not cover the menu; the picture button takes the pointer when open
        var promotion = frame.gameObject.AddComponent<CrossPromotionInit>();
        var picture = UiFactory.CreateButton(frame.transform, "Picture", "", null, new Vector2(640f, 360f), promotion.OpenURL, Color.white);
        promotion.img = picture.GetComponent<Image>();
        var close = UiFactory.CreateButton(frame.transform, "Close", "", Icons.Close, new Vector2(52f, 52f), promotion.CloseImage, UiPalette.Danger);
        ((RectTransform)close.transform).anchoredPosition = new Vector2(318f, 178f);
        picture.gameObject.SetActive(false);
        close.gameObject.SetActive(false);
        close.gameObject.AddComponent<SelectOnEnable>(); // the keyboard reaches the open picture's close button at once
        var animator = frame.gameObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = CrossPromotionAnimator.Create("Picture", "Close");
        promotion._imgAnimator = animator;
        return promotion;
    }
}
