namespace Veltrano.Quorvex;

/// <summary>A demo screen: its close button hands over to the <see cref="Window2"/> screen of the scene.</summary>
public class Window1 : UIScreen
{
    public override void OnInit() { }
    public override void OnOpen() { }
    public override void OnClose() { }

    public void OnBtnClose()
    {
        Close(true);
        var other = FindObjectOfType<Window2>();
        if (other is not null) Game?.UI.Open(other, null, true);
    }
}
