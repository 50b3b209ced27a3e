/*
 * Builds the garage panels, the message, error and exit popups, and the small pieces that menu
 * panels are assembled from. Each builder creates its objects under the given root, stores
 * references to them in the component that drives them, wires the buttons to that component or to
 * the menu flow, and hides the result until it is needed. The garage leaves its panels in fields
 * of the menu controller, while the popup builders return their object to the caller. Positions
 * are offsets from the parent's centre unless a panel is placed against a side, so a change in
 * size usually means checking the offsets inside it.
 */
using System.Numerics;
using Dravimo.Engine;
using Dravimo.Engine.UI;
using Dravimo.Game.Match;

namespace Dravimo.Game.UI;

public static partial class MainMenuScreen
{
    /// <summary>
    /// Both garage panels come from the same builder; player 1's is taller because it also carries
    /// the rows for driving, coins and going back. MainMenuFlow.OpenGarage shows the first through
    /// EnableMenu and adds the second only for game types with a second player.
    /// </summary>
    private static void BuildGarage(Transform root, ZRK_MenuHandlerMainMenu menu, MainMenuFlow flow)
    {
        // The out arguments write straight into the menu controller's fields, so each player's
        // call must name its own set of four, along with its own stored key and select method.
        var p1 = GaragePanel(root, "Garage Player 1", "Player 1", Left, new Vector2(24f, 0f), 480f, menu, StoredKeys.SelectedVehicleIndex,
            menu.SelectCar, out menu.selectButton, out menu.cantSelectThisVehicle, out menu.buyThisVehicle, out menu.priceText);
        // The button is created without a click action because the siren component that supplies
        // it is added to the button's own object afterwards. Its height of 85 equals the
        // previous/next row of a panel 480 high (240 - 155), so changing either number there means
        // changing it here.
        var horn = UiFactory.CreateButton(p1, "Horn", "", Icons.Horn, new Vector2(60f, 56f), null, UiPalette.ControlAlt);
        ((RectTransform)horn.transform).anchoredPosition = new Vector2(0f, 85f);   // between previous and next
        horn.onClick.AddListener(horn.gameObject.AddComponent<ZRK_ButtonSiren>().Horn);
        Row(p1, "Drive", "Drive", Icons.Play, -70f, flow.Drive, UiPalette.Good, 290f);
        Row(p1, "Get Coins", "How to earn tokens", Icons.Coin, -135f, flow.OpenGetCoins, UiPalette.ControlAlt, 290f);
        Row(p1, "Back", "Back", Icons.Arrow, -195f, flow.OpenGameTypes, UiPalette.ControlAlt, 290f);
        menu.selectVehicleMenu = p1.gameObject;

        var p2 = GaragePanel(root, "Garage Player 2", "Player 2", Right, new Vector2(-24f, 90f), 300f, menu, StoredKeys.SelectedVehicleIndex2,
            menu.SelectCar2, out menu.selectButton2, out menu.cantSelectThisVehicle2, out menu.buyThisVehicle2, out menu.priceText2);
        // In a panel 300 high the select button ends at -110 and the panel at -150; this note, 24
        // high around -125, fits between them.
        var note = UiFactory.CreateText(p2, "Two Player Note", "Drives in two-player games", 16, UiPalette.TextDim, TextAnchor.MiddleCenter, new Vector2(300f, 24f));
        note.rectTransform.anchoredPosition = new Vector2(0f, -125f);
        menu.selectVehicleMenu2ndPlayer = p2.gameObject;
        p1.gameObject.SetActive(false);
        p2.gameObject.SetActive(false);
    }

    /// <summary>
    /// Builds the part both garages share: title, vehicle name, previous and next, and the select,
    /// blocked and buy states. Heights are counted down from the top edge, so a panel of 480 puts
    /// the arrows at 85 and the action at 10, and one of 300 puts them at -5 and -80. The returned
    /// rectangle lets the caller add its own rows below.
    /// </summary>
    private static RectTransform GaragePanel(Transform root, string name, string title, Vector2 side, Vector2 at, float height, ZRK_MenuHandlerMainMenu menu,
        string selectionKey, Action select, out GameObject? selectButton, out GameObject? cantSelect, out GameObject? buy, out Text? price)
    {
        var panel = UiFactory.CreatePanel(root, name, UiPalette.Panel, new Vector2(330f, height));
        panel.rectTransform.Place(side, at, new Vector2(330f, height), side);
        var rt = panel.rectTransform;
        var top = height / 2f;
        UiFactory.CreateText(rt, "Title", title, 26, UiPalette.Accent, TextAnchor.MiddleCenter, new Vector2(300f, 36f)).rectTransform.anchoredPosition = new Vector2(0f, top - 30f);
        var vehicleName = UiFactory.CreateText(rt, "Vehicle Name", "", 30, UiPalette.Text, TextAnchor.MiddleCenter, new Vector2(310f, 40f));
        vehicleName.rectTransform.anchoredPosition = new Vector2(0f, top - 72f);
        var mark = UiFactory.CreateText(rt, "Chosen Mark", "Your vehicle", 18, UiPalette.Good, TextAnchor.MiddleCenter, new Vector2(300f, 24f));
        mark.rectTransform.anchoredPosition = new Vector2(0f, top - 105f);
        // The stored key ties this caption to one player's saved choice, so the two panels can
        // mark different vehicles as chosen.
        var caption = rt.gameObject.AddComponent<MenuVehicleCaption>();
        caption.nameText = vehicleName;
        caption.chosenMark = mark.gameObject;
        caption.selectionKey = selectionKey;

        var row = top - 155f;
        // Previous, next and buy call the same menu methods from either panel; only the select
        // action differs per player.
        var prev = UiFactory.CreateButton(rt, "Previous", "<", null, new Vector2(90f, 56f), menu.negativeCarIndex, UiPalette.ControlAlt);
        ((RectTransform)prev.transform).anchoredPosition = new Vector2(-100f, row);
        var next = UiFactory.CreateButton(rt, "Next", ">", null, new Vector2(90f, 56f), menu.positiveCarIndex, UiPalette.ControlAlt);
        ((RectTransform)next.transform).anchoredPosition = new Vector2(100f, row);
        // Only one panel may ask for the focus: with two players both are shown, and a second
        // request would compete with the first.
        if (selectionKey == StoredKeys.SelectedVehicleIndex)
            next.gameObject.AddComponent<SelectOnEnable>();   // the garage opens on player 1's panel

        // Select, the blocked notice and buy share this one spot, so at most one of them should be
        // active at a time. All three start hidden, and the menu controller holds the references
        // to switch them.
        var action = row - 75f;
        var sel = UiFactory.CreateButton(rt, "Select", "Select", Icons.Check, new Vector2(290f, 60f), select, UiPalette.Control);
        ((RectTransform)sel.transform).anchoredPosition = new Vector2(0f, action);
        selectButton = sel.gameObject;
        var cant = UiFactory.CreatePanel(rt, "Cant Select", UiPalette.Danger.WithAlpha(0.85f), new Vector2(290f, 60f));
        cant.rectTransform.anchoredPosition = new Vector2(0f, action);
        UiFactory.CreateText(cant.transform, "Cant Select Text", "Can't select this vehicle here", 19, UiPalette.Text, TextAnchor.MiddleCenter, new Vector2(280f, 56f));
        cantSelect = cant.gameObject;
        // The button's own label stays empty because its caption is made of three children side by
        // side: the words end at -20, the coin spans -7 to 27, and the price starts at 30.
        var buyButton = UiFactory.CreateButton(rt, "Buy", "", null, new Vector2(290f, 60f), menu.BuyVehicle, UiPalette.Accent);
        ((RectTransform)buyButton.transform).anchoredPosition = new Vector2(0f, action);
        var buyText = UiFactory.CreateText(buyButton.transform, "Buy Text", "Buy for", 24, UiPalette.Panel.WithAlpha(1f), TextAnchor.MiddleLeft, new Vector2(110f, 50f));
        buyText.rectTransform.anchoredPosition = new Vector2(-75f, 0f);
        UiFactory.CreateImage(buyButton.transform, "Coin", Icons.Coin, Color.white, new Vector2(34f, 34f)).rectTransform.anchoredPosition = new Vector2(10f, 0f);
        price = UiFactory.CreateText(buyButton.transform, "Price", "", 26, UiPalette.Panel.WithAlpha(1f), TextAnchor.MiddleLeft, new Vector2(110f, 50f));
        price.rectTransform.anchoredPosition = new Vector2(85f, 0f);
        buy = buyButton.gameObject;
        sel.gameObject.SetActive(false);
        cant.gameObject.SetActive(false);
        buy.SetActive(false);
        return rt;
    }

    /// <summary>
    /// The displayer sits on the holder, which stays active, while its two message panels are
    /// switched separately. Both panels take the same place in the holder, one for plain messages
    /// and one for rewards with a star icon.
    /// </summary>
    private static GameObject BuildInfoPopup(Transform root)
    {
        var holder = UiFactory.CreateRect(root, "Info Popup", new Vector2(520f, 120f));
        holder.Place(Top, new Vector2(0f, -96f), new Vector2(520f, 120f), Top);
        var info = holder.gameObject.AddComponent<HR_InfoDisplayer>();
        var first = UiFactory.CreatePanel(holder, "Message Panel", UiPalette.Panel, new Vector2(520f, 110f));
        info.content1 = first.gameObject;
        info.content1TitleText = PanelText(first.transform, "Title", 28, 24f);
        info.content1DescText = PanelText(first.transform, "Description", 20, -20f);
        var second = UiFactory.CreatePanel(holder, "Reward Panel", UiPalette.Panel, new Vector2(520f, 110f));
        info.content2 = second.gameObject;
        UiFactory.CreateImage(second.transform, "Stars", Icons.Stars, Color.white, new Vector2(64f, 64f)).rectTransform.anchoredPosition = new Vector2(-210f, 0f);
        info.content2TitleText = PanelText(second.transform, "Reward Title", 28, 24f);
        info.content2DescText = PanelText(second.transform, "Reward Description", 22, -20f);
        // Bound only after both panels and their four texts are assigned, so the mirror receives a
        // fully filled displayer.
        holder.gameObject.AddComponent<RewardPanelMirror>().Bind(info);
        first.gameObject.SetActive(false);
        second.gameObject.SetActive(false);
        return holder.gameObject;
    }

    /// <summary>
    /// The shift of 30 to the right makes room for the reward icon: text 400 wide then starts at
    /// -170, while the stars end at -178. Plain messages use the same offset.
    /// </summary>
    private static Text PanelText(Transform parent, string name, int size, float y)
    {
        var t = UiFactory.CreateText(parent, name, "", size, UiPalette.Text, TextAnchor.MiddleCenter, new Vector2(400f, 40f));
        t.rectTransform.anchoredPosition = new Vector2(30f, y);
        return t;
    }

    /// <summary>
    /// The error component lives outside the popup, so it stays active while the popup is hidden.
    /// MainMenuFlow.UnlockMode reaches it through ZRK_Error.Instance when coins are missing.
    /// </summary>
    private static GameObject BuildError(Transform root)
    {
        var error = new GameObject("Error").AddComponent<ZRK_Error>();
        var shade = Modal(root, "Error Popup");
        var box = UiFactory.CreatePanel(shade.transform, "Error Panel", UiPalette.PanelLight, new Vector2(600f, 250f));
        UiFactory.CreateText(box.transform, "Error Title", "Not so fast!", 30, UiPalette.Danger, TextAnchor.MiddleCenter, new Vector2(560f, 44f))
            .rectTransform.anchoredPosition = new Vector2(0f, 80f);
        error.infoText = UiFactory.CreateText(box.transform, "Error Text", "", 22, UiPalette.Text, TextAnchor.MiddleCenter, new Vector2(560f, 80f));
        error.infoText.rectTransform.anchoredPosition = new Vector2(0f, 10f);
        var ok = UiFactory.CreateButton(box.transform, "OK", "OK", Icons.Check, new Vector2(200f, 56f), error.CloseError);
        ((RectTransform)ok.transform).anchoredPosition = new Vector2(0f, -78f);
        // Explicit navigation with no neighbours set keeps the direction keys from moving the
        // focus to the menu behind.
        ok.navigation = NavigationMode.Explicit;
        ok.gameObject.AddComponent<SelectOnEnable>();
        error.content = shade;
        shade.SetActive(false);
        return shade;
    }

    /// <summary>
    /// As with the error popup, the handler has its own object and only the shade is switched on
    /// and off.
    /// </summary>
    private static GameObject BuildExit(Transform root)
    {
        var handler = new GameObject("Exit Handler").AddComponent<NEWMainMenuHandler>();
        var shade = Modal(root, "Exit Popup");
        var box = UiFactory.CreatePanel(shade.transform, "Exit Panel", UiPalette.PanelLight, new Vector2(560f, 230f));
        UiFactory.CreateText(box.transform, "Exit Title", "Leave the game?", 32, UiPalette.Text, TextAnchor.MiddleCenter, new Vector2(520f, 50f))
            .rectTransform.anchoredPosition = new Vector2(0f, 55f);
        var stay = UiFactory.CreateButton(box.transform, "Stay", "Stay", Icons.Play, new Vector2(220f, 60f), handler.CloseUI);
        ((RectTransform)stay.transform).anchoredPosition = new Vector2(-120f, -45f);
        var quit = UiFactory.CreateButton(box.transform, "Quit", "Quit", Icons.Close, new Vector2(220f, 60f), handler.QuitGame, UiPalette.Danger);
        ((RectTransform)quit.transform).anchoredPosition = new Vector2(120f, -45f);
        // The two buttons link only to each other, right from Stay and left from Quit, so the
        // focus cannot wander out of the popup.
        stay.navigation = NavigationMode.Explicit;
        quit.navigation = NavigationMode.Explicit;
        stay.selectOnRight = quit;
        quit.selectOnLeft = stay;
        // Stay takes the focus when the popup appears, so confirming without moving first does not
        // quit the game.
        stay.gameObject.AddComponent<SelectOnEnable>();
        handler.ExitUI = shade;
        return shade;
    }

    /// <summary>
    /// Creates a dark, partly see-through layer over the whole parent and returns it still active;
    /// callers fill it first and hide it afterwards.
    /// </summary>
    private static GameObject Modal(Transform root, string name)
    {
        var shade = UiFactory.CreateImage(root, name, null, new Color(0.02f, 0.03f, 0.05f, 0.72f));
        shade.rectTransform.Stretch();
        shade.raycastTarget = true;   // the menu behind cannot be clicked while it shows
        shade.gameObject.AddComponent<ModalPanel>();
        return shade.gameObject;
    }

    /// <summary>
    /// Creates a centred window and returns its rectangle for the caller to fill. The title follows
    /// the size: a window of 860 by 520 gets a title 820 wide at height 218, so content should stay
    /// below that.
    /// </summary>
    private static RectTransform Window(Transform root, string name, string title, Vector2 size)
    {
        var panel = UiFactory.CreatePanel(root, name, UiPalette.Panel, size);
        panel.rectTransform.Place(Centre, Vector2.Zero, size, Centre);
        var t = UiFactory.CreateText(panel.transform, "Title", title, 34, UiPalette.Accent, TextAnchor.MiddleCenter, new Vector2(size.X - 40f, 50f));
        t.rectTransform.anchoredPosition = new Vector2(0f, size.Y / 2f - 42f);
        return panel.rectTransform;
    }

    // The options window's two columns.
    private const float HalfRow = 270f, HalfX = 145f;

    /// <summary>
    /// Adds a menu button 56 high at the given offset. A null action is allowed for buttons that
    /// get their behaviour later, and the returned button lets the caller continue with it.
    /// </summary>
    private static Button Row(Transform parent, string name, string label, Sprite? icon, float y, Action? onClick, Color? colour = null, float width = 400f, float x = 0f)
    {
        var b = UiFactory.CreateButton(parent, name, label, icon, new Vector2(width, 56f), onClick, colour);
        ((RectTransform)b.transform).anchoredPosition = new Vector2(x, y);
        if (icon == Icons.Arrow && Icon(b) is { } arrow)
            arrow.transform.localRotation = Quaternion.Euler(0f, 0f, 90f);   // back points left
        return b;
    }

    /// <summary>
    /// Moves an existing button and hands it back, so creation and placing can be written as one
    /// expression.
    /// </summary>
    private static Button Place(Button button, float x, float y)
    {
        ((RectTransform)button.transform).anchoredPosition = new Vector2(x, y);
        return button;
    }

    private static void Label(Transform parent, string name, string text, float y)
    {
        var t = UiFactory.CreateText(parent, name, text, 20, UiPalette.TextDim, TextAnchor.MiddleCenter, new Vector2(400f, 28f));
        t.rectTransform.anchoredPosition = new Vector2(0f, y);
    }

    /// <summary>
    /// Makes a radio-style button whose state component T sits on the icon, the image it has to
    /// change. The icon is required here: a button without a child image would fail on the next use
    /// of it.
    /// </summary>
    private static void ChoiceButton<T>(Transform parent, string label, float x, float y, Action<T> configure) where T : Behaviour, new()
    {
        var b = UiFactory.CreateButton(parent, label, label, Icons.RadioOff, new Vector2(190f, 52f), null, UiPalette.ControlAlt);
        ((RectTransform)b.transform).anchoredPosition = new Vector2(x, y);
        var icon = Icon(b)!;
        icon.color = UiPalette.Accent;
        var choice = icon.gameObject.AddComponent<T>();
        configure(choice);
        // Controller choices get their "on" picture and click action here, after the caller has
        // configured them; for another T this method adds no click action.
        if (choice is ZRK_ControllerType c)
        {
            c.enabledTexture = Icons.RadioOn;
            b.onClick.AddListener(c.Check);
        }
    }

    /// <summary>
    /// The click action does the work and T, placed on the dot, only shows the state. If the button
    /// has no icon the indicator is left out and the button still works.
    /// </summary>
    private static Button Quality<T>(Transform panel, string label, float x, Action onClick) where T : QualityIndicator, new()
    {
        var button = UiFactory.CreateButton(panel, label, label, Icons.RadioOff, new Vector2(150f, 56f), onClick, UiPalette.ControlAlt);
        ((RectTransform)button.transform).anchoredPosition = new Vector2(x, 25f);
        var dot = Icon(button);
        if (dot is not null)
        {
            dot.color = UiPalette.Accent;
            dot.gameObject.AddComponent<T>().onSprite = Icons.RadioOn;
        }
        return button;
    }

    private static void Caption(Button button, Image? icon, Sprite onSprite, string onText, string offText)
    {
        var caption = button.gameObject.AddComponent<StateCaption>();
        caption.icon = icon;
        caption.onSprite = onSprite;
        // Found by the child's name, so renaming that child in the button factory would leave the
        // caption without a text to change.
        caption.label = button.transform.Find("Label")?.GetComponent<Text>();
        caption.onText = onText;
        caption.offText = offText;
    }

    /// <summary>
    /// Returns the first image below the button, or null if there is none. The search also yields
    /// the image on the button itself, its background, which is skipped so that callers do not tint
    /// or turn the whole button.
    /// </summary>
    private static Image? Icon(Button button)
    {
        foreach (var img in button.GetComponentsInChildren<Image>())
        {
            if (img.gameObject != button.gameObject)
                return img;
        }
        return null;
    }

    /// <summary>
    /// Creates an empty rectangle that fills its parent, as a container for further elements.
    /// </summary>
    private static RectTransform Stretch(Transform parent, string name)
    {
        var rt = UiFactory.CreateRect(parent, name);
        rt.Stretch();
        return rt;
    }
}
