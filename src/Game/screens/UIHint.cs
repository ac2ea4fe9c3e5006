using Veltrano.Engine;

namespace Veltrano.Quorvex;

/// <summary>
/// The tutorial popup the level shows on two early boards. Its close button answers only from
/// 1.5 s after a hint appeared, so a tap meant for the board does not dismiss it unread.
/// </summary>
public class UIHint : Behaviour
{
    public GameObject? UIHintGo1;
    public GameObject? UIHintGo2;
    public Animator? UIHintAnim;
    public bool showed1;
    public bool showed2;
    public bool btn_enable;

    public void Show1()
    {
        if (showed1) return;
        Trigger("Show");
        UIHintGo1?.SetActive(true);
        showed1 = true;
        Invoke(nameof(En), 1.5f);
    }

    public void Show2()
    {
        if (showed2) return;
        Trigger("Show");
        UIHintGo2?.SetActive(true);
        showed2 = true;
        Invoke(nameof(En), 1.5f);
    }

    public void En() => btn_enable = true;

    public void OnButtonClose()
    {
        if (!btn_enable) return;
        Hide1();
        Hide2();
        btn_enable = false;
    }

    public void Hide1()
    {
        if (!showed1) return;
        Trigger("Hide");
        UIHintGo1?.SetActive(false);
        showed1 = false;
    }

    public void Hide2()
    {
        if (!showed2) return;
        Trigger("Hide");
        UIHintGo2?.SetActive(false);
        showed2 = false;
    }

    // a trigger stays set until a transition takes it: a stale opposite one would undo this one
    private void Trigger(string name)
    {
        if (UIHintAnim is null) return;
        UIHintAnim.ResetTrigger(name == "Show" ? "Hide" : "Show");
        UIHintAnim.SetTrigger(name);
    }
}
