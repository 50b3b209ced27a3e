/*
 * Brings push messages from the platform client onto a panel. Awake attaches the two handlers; a
 * token's arrival then subscribes to TopicName, and a message that carries a notification fills
 * the texts and opens the panel. Start looks up the panel's animation and wires the close button,
 * and OnDestroy detaches the handlers. With FeatureEnabled off, neither Awake nor Start does
 * anything.
 */
using Dravimo.Engine;
using Dravimo.Engine.UI;
using Dravimo.Platform;
using Dravimo.Platform.Messaging;

namespace Dravimo.Game.Services;

/// <summary>
/// Push messages for the player: subscribes to one topic and shows each message's notification in a panel
/// that slides in and out. The client raises its events on the main thread.
/// </summary>
public sealed class FBMessaging : Behaviour
{
    public bool FeatureEnabled = true;

    public string TopicName = "news";

    public GameObject? FBMessageUI;

    public Text? TitleTxt;

    public Text? BodyTxt;

    public Button? MessageUICloseBtn;

    private Animation? _FbMessageAnimation;

    private IPushMessaging? client;

    protected override void Awake()
    {
        if (!FeatureEnabled)
            return;
        client = PlatformServices.Current?.PushMessaging;
        if (client is null)
            return;
        client.TokenReceived += OnTokenReceived;
        client.MessageReceived += OnMessageReceived;
    }

    protected override void Start()
    {
        if (!FeatureEnabled)
            return;
        _FbMessageAnimation = FBMessageUI?.GetComponent<Animation>();
        MessageUICloseBtn?.onClick.AddListener(CloseFBMessage);
        FBMessageUI?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        // The field is null when the feature was off or Awake found no service; removing a handler
        // that was never added to an event does nothing.
        var push = client ?? PlatformServices.Current?.PushMessaging;
        if (push is null)
            return;
        push.TokenReceived -= OnTokenReceived;
        push.MessageReceived -= OnMessageReceived;
    }

    public void Subscribe() => client?.Subscribe(TopicName);

    public void UnSubscribe() => client?.Unsubscribe(TopicName);

    public void OnTokenReceived(string token)
    {
        _ = token; // identifies this installation to the service: never written anywhere
        Log.Info("Received a push registration token.");
        Subscribe();
    }

    public void OnMessageReceived(PushMessage message)
    {
        Log.Info("From: " + OneLine(message.From));
        Log.Info("Message ID: " + OneLine(message.MessageId));
        // A message without a notification is logged by sender and ID only, and the panel keeps
        // its state.
        if (message.Notification is not { } notification)
            return;
        Log.Info("Title: " + OneLine(notification.Title));
        Log.Info("body: " + OneLine(notification.Body));
        if (TitleTxt.IsAlive())
            TitleTxt.text = notification.Title;
        if (BodyTxt.IsAlive())
            BodyTxt.text = notification.Body;
        OpenFBMessage();
    }

    public void OpenFBMessage()
    {
        if (!FBMessageUI.IsAlive())
            return;
        // Activation comes before Play because a finished hide clip leaves the panel inactive.
        FBMessageUI.SetActive(true);
        if (_FbMessageAnimation.IsAlive())
            _FbMessageAnimation.Play("MessageShow");
        else
            Log.Info("FBMessage Animation not found");
    }

    public void CloseFBMessage()
    {
        if (_FbMessageAnimation.IsAlive())
        {
            // The panel is not deactivated here: the hide clip built in MessagePanel switches it
            // off 0.3 s in, and doing so now would cut the slide short.
            _FbMessageAnimation.Play("MessageHide");
            return;
        }
        FBMessageUI?.SetActive(false);
        Log.Info("FBMessage Animation not found");
    }

    /// <summary>Outside text in the log stays on one line.</summary>
    private static string OneLine(string text) => text.ReplaceLineEndings(" ");
}
