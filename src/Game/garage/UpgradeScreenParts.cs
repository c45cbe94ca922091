using MotoKestrel.Engine;
using MotoKestrel.Engine.UI;

namespace MotoKestrel.Game;

/// <summary>One level mark of the upgrade screen: done, next or none, and a gift mark.</summary>
public sealed class LevelUiUpgradeChild : Component
{
    public Image? imagelevelDone, imagelevelNext, imageGift;

    /// <summary>A level reached: the filled mark.</summary>
    public void SetDone()
    {
        Show(imagelevelDone, false);
        Show(imagelevelNext, true);
    }

    public void SetNext()
    {
        Show(imagelevelDone, false);
        Show(imagelevelNext, false);
    }

    public void SetNone() => SetNext();

    public void SetGift(bool b) => Show(imageGift, b);

    /// <summary>Whether the mark shows as reached (for the tests and the screenshots).</summary>
    public bool IsDone => imagelevelNext.Alive() && imagelevelNext.gameObject.activeSelf;

    private static void Show(Component? c, bool b)
    {
        if (c.Alive()) c.gameObject.SetActive(b);
    }
}

/// <summary>One stat bar: a label, the current value in green and the value after the next upgrade in yellow.</summary>
public sealed class StatChild : Component
{
    public Text? textNameStateUpgrade;
    public Image? barGreen, barYellow;

    public void SetUIBarGreen(float f)
    {
        if (barGreen is not null) barGreen.fillAmount = Math.Clamp(float.IsFinite(f) ? f : 0f, 0f, 1f);
    }

    public void SetUIBarYellow(float f)
    {
        if (barYellow is not null) barYellow.fillAmount = Math.Clamp(float.IsFinite(f) ? f : 0f, 0f, 1f);
    }
}
