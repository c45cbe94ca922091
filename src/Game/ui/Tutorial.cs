using MotoKestrel.Engine;
using MotoKestrel.Engine.UI;

namespace MotoKestrel.Game;

/// <summary>
/// The marked point of the first map where the tilt lesson starts: the first bike part tagged
/// <see cref="tagTrigger"/> (the player's rider) that reaches it freezes the game and shows the tilt
/// hint. It fires once per map load; rivals carry other tags and pass it by.
/// </summary>
public class TriggerTutorialSpin : Component
{
    public string tagTrigger = "Player";

    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.gameObject.CompareTag(tagTrigger)) return;
        gameObject.SetActive(false);
        var panel = UIManager.Instance?.gameplayPanel;
        if (panel is null) return; // a bare ride has no hint to show: time keeps running
        Time.timeScale = 0f;
        panel.ShowTutSpin();
    }
}

/// <summary>On a hint that froze the game: when the hint is hidden, time runs again.</summary>
public class TutContinueOnDisable : Component
{
    protected override void OnHidden() => Time.timeScale = 1f;
}

/// <summary>Shows a pointing hand with its hint and hides it with the hint.</summary>
public class TutHandle : Component
{
    public SceneObject? handle;

    protected override void OnShown()
    {
        if (handle.Alive()) handle.SetActive(true);
    }

    protected override void OnHidden()
    {
        if (handle.Alive()) handle.SetActive(false);
    }
}

/// <summary>
/// An overlay that puts a highlighted copy of a button on top of everything: the copy lies exactly
/// over the button and pressing it presses the button.
/// </summary>
public class TutorialControl : Component
{
    public SceneObject? tutorialPanel;
    public Button? tutorialBtn;
    public Button? testBtn;

    protected override void OnStarted()
    {
        if (tutorialPanel.Alive()) tutorialPanel.SetActive(false);
        if (testBtn is not null) SetTutorial(testBtn);
    }

    public void SetTutorial(Button btn)
    {
        if (tutorialPanel.Alive()) tutorialPanel.SetActive(true);
        if (tutorialBtn is null) return;
        tutorialBtn.onClick.RemoveAllListeners();
        tutorialBtn.onClick.AddListener(() => btn.onClick.Invoke());
        if (tutorialBtn.transform is RectTransform copy && btn.transform is RectTransform target)
        {
            copy.sizeDelta = target.rect.size;
            copy.pivot = target.pivot;
        }
        tutorialBtn.transform.position = btn.transform.position;
    }
}
