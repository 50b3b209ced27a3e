/*
 * Builds the panel where two players claim their devices before a split-screen game. The one
 * method creates a join component, lays out a window with a card per player, and hands the
 * component the texts, icons and Start button it is to update. It fills that component's fields
 * and wires its methods to the buttons, but decides nothing about joining itself. The finished
 * panel is hidden and the component returned to the caller.
 */
using System.Numerics;
using Dravimo.Engine;
using Dravimo.Engine.UI;

namespace Dravimo.Game.UI;

public static partial class MainMenuScreen
{
    /// <summary>The join panel of the split-screen games: a card per player, a line for what happened, Start and Back.</summary>
    private static SplitScreenJoin BuildJoin(Transform root, ZRK_MenuHandlerMainMenu menu, MainMenuFlow flow, string[] twoPlayerScenes)
    {
        // The component gets an object of its own instead of sitting on the panel, so hiding the
        // panel does not deactivate it too.
        var join = new GameObject("Split Screen Join").AddComponent<SplitScreenJoin>();
        join.menu = menu;
        join.flow = flow;
        join.twoPlayerScenes = twoPlayerScenes;

        var shade = Modal(root, "Join Panel");
        var size = new Vector2(860f, 520f);
        var window = Window(shade.transform, "Join Window", "Who drives with what?", size);
        var sub = UiFactory.CreateText(window, "Join Help", "Each player presses a button on the keyboard half or gamepad they will drive with.", 19,
            UiPalette.TextDim, TextAnchor.MiddleCenter, new Vector2(800f, 28f));
        sub.rectTransform.anchoredPosition = new Vector2(0f, 180f);
        // Player p fills slot p of the icon, device and hint arrays, so the component must already
        // hold arrays with at least two slots. The cards are 380 wide and centred at -200 and 200,
        // which leaves a gap of 20 between them.
        for (var p = 0; p < 2; p++)
        {
            var card = UiFactory.CreatePanel(window, $"Player {p + 1} Card", UiPalette.PanelLight, new Vector2(380f, 230f));
            card.rectTransform.anchoredPosition = new Vector2(p == 0 ? -200f : 200f, 40f);
            var meaning = p == 0 ? Meaning.Player1 : Meaning.Player2;
            var stripe = UiFactory.CreateImage(card.transform, "Player Colour", null, Color.white, new Vector2(380f, 8f));
            // The card is 230 high, so its top edge is at 115; a stripe 8 high centred at 111 ends
            // flush with it.
            stripe.rectTransform.anchoredPosition = new Vector2(0f, 111f);
            PaletteTint.On(stripe, meaning);
            var title = UiFactory.CreateText(card.transform, "Player Name", $"Player {p + 1}", 30, Color.white, TextAnchor.MiddleLeft, new Vector2(280f, 44f));
            title.rectTransform.anchoredPosition = new Vector2(-30f, 72f);
            PaletteTint.On(title, meaning);
            var icon = UiFactory.CreateImage(card.transform, "Joined Mark", Icons.RadioOff, UiPalette.TextDim, new Vector2(40f, 40f));
            icon.rectTransform.anchoredPosition = new Vector2(150f, 72f);
            join.deviceIcons[p] = icon;
            var device = UiFactory.CreateText(card.transform, "Device", "Not joined", 26, UiPalette.Text, TextAnchor.MiddleCenter, new Vector2(360f, 40f));
            device.rectTransform.anchoredPosition = new Vector2(0f, 14f);
            join.deviceTexts[p] = device;
            var hint = UiFactory.CreateText(card.transform, "Hint", "", 18, UiPalette.TextDim, TextAnchor.MiddleCenter, new Vector2(360f, 80f));
            hint.rectTransform.anchoredPosition = new Vector2(0f, -62f);
            join.hintTexts[p] = hint;
        }
        join.status = UiFactory.CreateText(window, "Join Status", "", 20, UiPalette.Accent, TextAnchor.MiddleCenter, new Vector2(800f, 30f));
        join.status.rectTransform.anchoredPosition = new Vector2(0f, -105f);
        join.padList = UiFactory.CreateText(window, "Gamepads", "", 17, UiPalette.TextDim, TextAnchor.MiddleCenter, new Vector2(800f, 26f));
        join.padList.rectTransform.anchoredPosition = new Vector2(0f, -138f);

        var start = UiFactory.CreateButton(window, "Start", "Start", Icons.Play, new Vector2(260f, 60f), join.TryStart, UiPalette.Good);
        ((RectTransform)start.transform).anchoredPosition = new Vector2(150f, -205f);
        var back = UiFactory.CreateButton(window, "Back", "Back", Icons.Arrow, new Vector2(260f, 60f), join.Back, UiPalette.ControlAlt);
        ((RectTransform)back.transform).anchoredPosition = new Vector2(-150f, -205f);
        if (Icon(back) is { } arrow)
            arrow.transform.localRotation = Quaternion.Euler(0f, 0f, 90f);
        // The panel reads the keys and pads itself; its buttons are for the pointer and never hold the focus.
        start.navigation = back.navigation = NavigationMode.None;
        // Start cannot be pressed while nobody has joined; the reference stored next lets the join
        // component enable it.
        start.interactable = false;
        join.startButton = start;
        join.panel = shade;
        // Hidden last, once the whole panel is built and handed over.
        shade.SetActive(false);
        return join;
    }
}
