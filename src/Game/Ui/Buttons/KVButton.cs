using Korvessa.Engine;

namespace Korvessa.Game;

// Shared surface; the UI core work fills it in.
public class KVButton : Behaviour
{
    public Image? BGImage;
    public Text? Text1, Text2;
    public Button? Button;

    public ButtonColor Color { get; set; }

    public bool Shine { get; set; }

    public bool Blink { get; set; }

    public bool Important { get; set; }

    public void Refresh()
    {
    }
}
