using System.Globalization;
using MotoKestrel.Engine;
using MotoKestrel.Engine.UI;

namespace MotoKestrel.Game;

/// <summary>The record handed to a row of the results table.</summary>
public sealed class ResultData
{
    public float time;
    public string strName = "";
}

/// <summary>
/// One finisher row: place number (or the first-place badge), rider name and finishing time. Used
/// for the live list on the race screen and for the results table.
/// </summary>
public class ResultChild : Component
{
    public Text? textNumber;
    public Text? textName;
    public Text? textTime;
    public Image? imageTop1;
    public Image[] avatar = Array.Empty<Image>();
    [NonSerialized] public new string name = "";
    [NonSerialized] public float timePlay;

    /// <summary>The time as shown in the lists: at most two decimals, no trailing zeros, no zero before the point, then "s" (0.25 → ".25s").</summary>
    public static string TimeText(float seconds) => seconds.ToString(".##", CultureInfo.InvariantCulture) + "s";

    /// <summary>Fills a live row: the first row of the list gets the badge, the others their place number.</summary>
    public void SetText(string name, float time)
    {
        if (textNumber is not null) textNumber.gameObject.SetActive(true);
        var index = transform.GetSiblingIndex();
        var first = index == 0;
        if (imageTop1 is not null) imageTop1.gameObject.SetActive(first);
        if (textNumber is not null)
        {
            if (first) textNumber.gameObject.SetActive(false);
            else textNumber.text = (index + 1).ToString(CultureInfo.InvariantCulture);
        }
        if (textName is not null) textName.text = name;
        if (textTime is not null) textTime.text = TimeText(time);
        this.name = name;
        timePlay = time;
    }

    /// <summary>Fills a row of the results table; "You" always shows avatar 0, a rival the avatar of its position.</summary>
    public void SetTextFormResultPanel(ResultData data)
    {
        if (textName is not null) textName.text = data.strName;
        if (textTime is not null) textTime.text = TimeText(data.time);
        name = data.strName;
        timePlay = data.time;
        var shown = data.strName == "You" ? 0 : transform.GetSiblingIndex();
        for (var i = 0; i < avatar.Length; i++)
            if (avatar[i] is not null) avatar[i].gameObject.SetActive(i == shown);
    }
}
