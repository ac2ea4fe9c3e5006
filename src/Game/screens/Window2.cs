namespace Veltrano.Quorvex;

/// <summary>A demo screen: its close button hands back to the <see cref="Window1"/> screen of the scene.</summary>
public class Window2 : UIScreen
{
    public override void OnInit() { }
    public override void OnOpen() { }
    public override void OnClose() { }

    public void OnBtnClose()
    {
        Close(true);
        var other = FindObjectOfType<Window1>();
        if (other is not null) Game?.UI.Open(other, null, true);
    }
}
