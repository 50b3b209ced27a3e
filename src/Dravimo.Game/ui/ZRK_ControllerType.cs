/*
 * Stores the chosen steering input and shows which choice is active. Check writes the preference
 * and messages the player's object, while Update reads the preference back each frame, so a button
 * also goes dark when another one is chosen.
 */
using Dravimo.Engine;
using Dravimo.Engine.UI;
using Dravimo.Game.Match;

namespace Dravimo.Game.UI;

/// <summary>An option button for the steering input: on-screen keys or tilt steering.</summary>
public sealed class ZRK_ControllerType : Behaviour
{
    public enum controllerType
    {
        /// <summary>
        /// These numbers are compared with the stored preference, so they must match the 0 and 1
        /// that Check writes.
        /// </summary>
        keypad = 0,
        accelerometer = 1,
    }

    public controllerType _controllerType;
    public Sprite? enabledTexture;
    private Sprite? defaultTexture;
    private Image? sprite;

    protected override void Awake()
    {
        sprite = GetComponent<Image>();
        defaultTexture = sprite?.sprite;
    }

    /// <summary>Stores this button's choice and tells the player's vehicle.</summary>
    public void Check()
    {
        var tilt = _controllerType == controllerType.accelerometer;
        PlayerPrefs.SetInt(StoredKeys.ControllerType, tilt ? 1 : 0);
        GameObject.FindWithTag(Tags.Player)?.SendMessage(tilt ? "EnableAccelerometer" : "DisableAccelerometer", SendMessageOptions.DontRequireReceiver);
    }

    protected override void Update()
    {
        if (sprite is null)
            return;
        var stored = PlayerPrefs.GetInt(StoredKeys.ControllerType, 0);
        // Any other stored value leaves the picture as it is.
        if (stored is not (0 or 1))
            return;
        var wanted = stored == (int)_controllerType ? enabledTexture : defaultTexture;
        if (sprite.sprite != wanted)
            sprite.sprite = wanted;
    }
}
