using System.Numerics;
using Dravimo.Engine;
using Dravimo.Game.Match;
using Dravimo.Vehicles;

namespace Dravimo.Game.UI;

/// <summary>
/// Slides a button or label in from off screen to its resting place, in real time (also while the game is
/// paused), with the slide sound; chained elements wait for the one before them.
/// </summary>
public sealed class ZRK_ButtonSlideAnimation : Behaviour
{
    public enum SlideFrom
    {
        Left = 0,
        Right = 1,
        Top = 2,
        Buttom = 3,
    }

    /// <summary>Slide speed, canvas units per second of real time.</summary>
    public const float Speed = 3000f;

    public SlideFrom slideFrom;
    public bool actWhenEnabled;
    public bool playSound = true;
    private RectTransform? getRect;
    private Vector2 originalPosition;
    public bool actNow;
    public bool endedAnimation;
    public ZRK_ButtonSlideAnimation? playWhenThisEnds;
    private AudioSource? slidingAudioSource;

    /// <summary>The resting place set in the scene.</summary>
    public Vector2 OriginalPosition => originalPosition;

    protected override void Awake()
    {
        getRect = GetComponent<RectTransform>() ?? transform as RectTransform;
        originalPosition = getRect?.anchoredPosition ?? default;
        SetOffset();
    }

    protected override void OnEnable()
    {
        if (!actWhenEnabled)
            return;
        SetOffset();
        endedAnimation = false;
        Animate();
    }

    /// <summary>Puts the element off screen on its side (absolute canvas coordinates).</summary>
    public void SetOffset()
    {
        if (getRect is null)
            return;
        getRect.anchoredPosition = slideFrom switch
        {
            SlideFrom.Left => new Vector2(-1000f, originalPosition.Y),
            SlideFrom.Right => new Vector2(1000f, originalPosition.Y),
            SlideFrom.Top => new Vector2(originalPosition.X, 500f),
            _ => new Vector2(originalPosition.X, -500f),
        };
    }

    /// <summary>Starts the slide, sharing one slide sound with the elements that start within its length.</summary>
    public void Animate()
    {
        var clip = ZRK_Properties.Instance?.labelSlideAudioClip;
        slidingAudioSource = null;
        if (clip is not null)
        {
            var existing = GameObject.Find(clip.name);
            slidingAudioSource = existing?.GetComponent<AudioSource>();
            if (slidingAudioSource is null && FindObjectOfType<AudioListener>() is { } listener)
                slidingAudioSource = AudioSourceFactory.Create(listener.gameObject, clip.name, 0f, 0f, 1f, clip, loop: false, playNow: false, destroyAfterFinished: true);
        }
        actNow = true;
    }

    protected override void Update()
    {
        if (!actNow || endedAnimation || getRect is null)
            return;
        if (playWhenThisEnds is not null && !playWhenThisEnds.endedAnimation)
            return;
        var sound = slidingAudioSource is not null && slidingAudioSource.gameObject.activeInHierarchy ? slidingAudioSource : null;
        if (playSound && sound is not null && !sound.isPlaying)
            sound.Play();
        var position = Vector2.MoveTowards(getRect.anchoredPosition, originalPosition, Speed * Time.unscaledDeltaTime);
        getRect.anchoredPosition = position;
        if (Vector2.Distance(position, originalPosition) >= 0.05f)
            return;
        if (playSound && sound is not null && sound.isPlaying)
            sound.Stop();
        getRect.anchoredPosition = originalPosition;
        endedAnimation = true;
        if (!actWhenEnabled)
            enabled = false;
    }
}
