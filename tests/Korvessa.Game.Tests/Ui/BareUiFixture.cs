using Korvessa.Engine;

namespace Korvessa.Game.Tests;

/// <summary>The interface built alone, with no level: enough for buttons and fitters.</summary>
public abstract class BareUiFixture : IDisposable
{
    protected readonly UIController Ui;

    protected BareUiFixture()
    {
        EngineLoop.Reset();
        Ui = GameUi.Build();
    }

    protected KVButton NewButton(ButtonColor color = ButtonColor.Grey) =>
        UiBuild.Button("Test", Ui.PopUpRoot!.transform, "Buy", 52f, color, null);

    public void Dispose() => EngineLoop.Reset();
}
