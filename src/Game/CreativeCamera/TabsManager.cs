using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>The creative camera's tab buttons: a click announces its tab and shades the buttons to show which is chosen.</summary>
public sealed class TabsManager : Behaviour
{
    public const float SelectedAlpha = 0.55f, OtherAlpha = 0.35f;

    public Button[] TabsButtons = [];

    public event Action<Tab>? onTabButtonClicked;

    protected override void Start()
    {
        onTabButtonClicked?.Invoke(Tab.Main);
        Highlight(0);
    }

    public void ButtonClicked(int tabIdx)
    {
        onTabButtonClicked?.Invoke((Tab)tabIdx);
        Highlight(tabIdx);
    }

    private void Highlight(int selected)
    {
        for (var i = 0; i < TabsButtons.Length; i++)
        {
            if (TabsButtons[i].targetGraphic is { } image) image.color = Color.black.WithAlpha(i == selected ? SelectedAlpha : OtherAlpha);
        }
    }
}
