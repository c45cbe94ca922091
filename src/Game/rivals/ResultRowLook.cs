using System.Globalization;
using MotoKestrel.Engine;
using MotoKestrel.Engine.UI;
using MotoKestrel.Game.Art;

namespace MotoKestrel.Game;

/// <summary>
/// The look of one results-table row beside its <see cref="ResultChild"/> texts: a medal for the
/// first three places and a number after them, and the player's row picked out in orange.
/// </summary>
public class ResultRowLook : Component
{
    public Image? background;
    /// <summary>Medals of the first, second and third place.</summary>
    public Image[] medals = Array.Empty<Image>();
    /// <summary>The disc behind the place number of the places after the medals.</summary>
    public Image? numberDisc;
    public Text? textNumber;
    public Text? textName, textTime;
    public string rowSprite = ArtPaths.PanelDark, playerSprite = ArtPaths.Button(KitColor.Orange);

    /// <summary>Shows the row for place <paramref name="place"/> (from 0).</summary>
    public void Show(int place, bool isPlayer)
    {
        for (var i = 0; i < medals.Length; i++)
            if (medals[i] is not null) medals[i].gameObject.SetActive(i == place);
        var numbered = place >= medals.Length;
        numberDisc?.gameObject.SetActive(numbered);
        if (textNumber is not null)
        {
            textNumber.gameObject.SetActive(numbered);
            textNumber.text = (place + 1).ToString(CultureInfo.InvariantCulture);
        }
        if (background is not null) background.sprite = ArtLibrary.Get(isPlayer ? playerSprite : rowSprite);
        if (textTime is not null) textTime.color = isPlayer ? Palette.TextLight : Palette.GoldLight;
        if (textName is not null) textName.color = Palette.TextLight;
    }
}
