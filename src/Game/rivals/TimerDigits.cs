using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using MotoKestrel.Engine.UI;

namespace MotoKestrel.Game;

/// <summary>
/// The race timer drawn from labels made once: per digit place, one label for each of 0 to 9, of
/// which one is shown. A running timer changes its hundredths every frame; this way no text is
/// formatted or drawn anew while it runs. Shows up to 9999.99 seconds, centred in its rectangle.
/// </summary>
public class TimerDigits : Component
{
    public const int IntegerPlaces = 4;

    /// <summary>[place, digit]: places 0..3 are the whole seconds (thousands first), 4 and 5 the tenths and hundredths.</summary>
    [NonSerialized] public Text[,] glyphs = new Text[0, 0];
    public RectTransform? row;
    public float advance = 34f;
    [NonSerialized] public int shownCentis = -1;
    private readonly int[] _shown = { -1, -1, -1, -1, -1, -1 };

    /// <summary>Builds the labels under <paramref name="parent"/> in one look.</summary>
    public static TimerDigits Build(RectTransform parent, int fontSize, Action<Text> style)
    {
        var rowObj = MotoKestrel.Engine.UI.UI.Create("Digits", parent);
        var row = (RectTransform)rowObj.transform;
        row.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(0, fontSize * 1.3f));
        var t = parent.gameObject.AddComponent<TimerDigits>();
        t.row = row;
        t.advance = fontSize * 0.62f;
        t.glyphs = new Text[IntegerPlaces + 2, 10];
        for (var p = 0; p < IntegerPlaces + 2; p++)
        {
            var x = t.PlaceX(p);
            for (var d = 0; d < 10; d++)
            {
                var g = MotoKestrel.Engine.UI.UI.CreateText("Digit " + p + " " + d, row, d.ToString(System.Globalization.CultureInfo.InvariantCulture), fontSize);
                style(g);
                g.horizontalOverflow = HorizontalWrapMode.Overflow;
                g.rectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(x, 0), new Vector2(t.advance, fontSize * 1.3f));
                g.gameObject.SetActive(false);
                t.glyphs[p, d] = g;
            }
        }
        var dot = MotoKestrel.Engine.UI.UI.CreateText("Point", row, ".", fontSize);
        style(dot);
        dot.rectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(t.PointX(), 0), new Vector2(t.advance * 0.5f, fontSize * 1.3f));
        return t;
    }

    /// <summary>x of a place's centre in the row, the point sitting between place 3 and place 4.</summary>
    private float PlaceX(int p) => p < IntegerPlaces ? (p - IntegerPlaces) * advance + advance * 0.5f - advance * 0.25f : (p - IntegerPlaces) * advance + advance * 0.5f + advance * 0.25f;
    private float PointX() => 0f;

    /// <summary>Shows a time given in hundredths of a second.</summary>
    public void Show(int centis)
    {
        if (centis == shownCentis) return;
        shownCentis = centis;
        centis = Math.Clamp(centis, 0, 999999);
        var whole = centis / 100;
        var places = whole >= 1000 ? 4 : whole >= 100 ? 3 : whole >= 10 ? 2 : 1;
        Set(IntegerPlaces, centis / 10 % 10);
        Set(IntegerPlaces + 1, centis % 10);
        var n = whole;
        for (int p = IntegerPlaces - 1, k = 0; p >= 0; p--, k++, n /= 10)
            Set(p, k < places ? n % 10 : -1);
        // Keep the shown digits centred: the row moves by half the places left out.
        // The shown block runs from the first whole-second place to the hundredths: its middle is (places − 2) / 2 advances left of the point.
        if (row is not null) row.anchoredPosition = new Vector2((places - 2) * advance * 0.5f, 0);
    }

    private void Set(int place, int digit)
    {
        var old = _shown[place];
        if (old == digit) return;
        if (old >= 0) glyphs[place, old].gameObject.SetActive(false);
        if (digit >= 0) glyphs[place, digit].gameObject.SetActive(true);
        _shown[place] = digit;
    }
}
