using System.Collections;
using MotoKestrel.Engine;
using MotoKestrel.Engine.UI;

namespace MotoKestrel.Game;

/// <summary>
/// A tab bar: the buttons under <see cref="tabParent"/> select the contents under
/// <see cref="contentParent"/> (content i belongs to tab i); the selected tab's animator flag
/// "Selected" is on. A tab asked for while the bar is hidden is shown one frame after it opens.
/// </summary>
public class MiniPanelManager : Component
{
    public Transform? tabParent;
    public Transform? contentParent;
    [NonSerialized] public Button[] button = Array.Empty<Button>();
    [NonSerialized] public int id;
    public Animator? animatorMiniShop;
    [NonSerialized] public int tab;
    [NonSerialized] public bool changeTab;

    protected override void OnCreated()
    {
        changeTab = false;
        id = Animator.StringToHash("Selected");
        var list = new List<Button>();
        if (tabParent is not null)
            for (var i = 0; i < tabParent.childCount; i++)
            {
                var b = tabParent.GetChild(i).gameObject.GetComponent<Button>();
                if (b is null) continue;
                list.Add(b);
                var index = i;
                b.onClick.AddListener(() => OnClickTabBtn(index));
            }
        button = list.ToArray();
    }

    public void ShowTab(int tab)
    {
        this.tab = tab;
        if (changeTab) OnClickTabBtn(tab);
    }

    protected override void OnShown() => StartSequence(ShowAfterFrame());

    private IEnumerator ShowAfterFrame()
    {
        yield return WaitEndOfFrame.Instance;
        OnClickTabBtn(tab);
        changeTab = true;
    }

    protected override void OnHidden() => changeTab = false;

    public void OnClickTabBtn(int vitri)
    {
        if (contentParent is not null)
            for (var i = 0; i < contentParent.childCount; i++) contentParent.GetChild(i).gameObject.SetActive(false);
        if (tabParent is not null)
            for (var i = 0; i < tabParent.childCount; i++) tabParent.GetChild(i).gameObject.GetComponent<Animator>()?.SetBool(id, false);
        if (contentParent is not null && vitri >= 0 && vitri < contentParent.childCount) contentParent.GetChild(vitri).gameObject.SetActive(true);
        if (tabParent is not null && vitri >= 0 && vitri < tabParent.childCount) tabParent.GetChild(vitri).gameObject.GetComponent<Animator>()?.SetBool(id, true);
    }
}
