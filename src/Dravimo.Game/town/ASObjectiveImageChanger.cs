using Dravimo.Engine;
using Dravimo.Engine.UI;

namespace Dravimo.Game.Town;

/// <summary>The mission panel's objective icon: a patient while one waits, the hospital while one is carried.</summary>
public sealed class ASObjectiveImageChanger : Behaviour
{
    public Image? ObjectiveImg;
    public Sprite? PatientSprite;
    public Sprite? HospitalSprite;

    public void ChangeSpritePatient()
    {
        if (ObjectiveImg is not null)
            ObjectiveImg.sprite = PatientSprite;
    }

    public void ChangeSpriteHospital()
    {
        if (ObjectiveImg is not null)
            ObjectiveImg.sprite = HospitalSprite;
    }
}
