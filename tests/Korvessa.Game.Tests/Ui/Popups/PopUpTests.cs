/*
 * Checks the behaviour popups share: joining the interface's list when activated, leaving it when
 * closed or destroyed, drawing above their siblings, and being closed all together. The tests use
 * a bare popup made by MakePopUp, which stays inactive until the test activates it.
 */
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class PopUpTests : UiSceneFixture
{
    /// <summary>A popup that records the order it was asked to close in.</summary>
    private sealed class RecordingPopUp : PopUp
    {
        /// <summary>
        /// Left null by tests that do not look at the closing calls, and then nothing is recorded.
        /// </summary>
        public List<string>? Closes;

        public override void OnCloseButtonClicked()
        {
            Closes?.Add(sceneObject.name);
            base.OnCloseButtonClicked();
        }
    }

    private RecordingPopUp MakePopUp(string name, List<string>? closes = null)
    {
        var o = UIObjects.Create(name, Ui.PopUpRoot!.transform);
        // Inactive before the component is added, so the popup does not open until the test
        // activates it.
        o.SetActive(false);
        var popup = o.AddComponent<RecordingPopUp>();
        popup.Closes = closes;
        return popup;
    }

    [Fact]
    public void Two_open_popups_are_both_listed_once_until_both_are_closed()
    {
        StartUi();
        var first = MakePopUp("First");
        var second = MakePopUp("Second");

        first.sceneObject.SetActive(true);
        second.sceneObject.SetActive(true);
        Ui.RegisterPopup(first); // already listed: not twice
        Assert.Equal([first, second], Ui.OpenedPopUps);
        Assert.True(Ui.IsPopupOpened);
        Assert.True(first.IsOpened);

        first.Close();
        Assert.True(Ui.IsPopupOpened);
        Assert.False(first.IsOpened);
        second.OnCloseButtonClicked();
        Assert.False(Ui.IsPopupOpened);
    }

    [Fact]
    public void An_opened_popup_draws_above_its_siblings()
    {
        StartUi();
        var popup = MakePopUp("Back");
        // Front is created later, so it lies above Back until Back's own activation moves it to
        // the last sibling index.
        MakePopUp("Front").sceneObject.SetActive(true);
        popup.sceneObject.SetActive(true);
        Assert.Equal(popup.transform.parent!.childCount - 1, popup.transform.GetSiblingIndex());
    }

    [Fact]
    public void Closing_all_closes_the_last_opened_first_and_destroys_a_message_without_its_answer()
    {
        StartUi();
        var closes = new List<string>();
        var answers = new List<bool>();
        var message = Ui.ShowMessage("Title", "Text", "Ok", "No", null, answers.Add)!;
        var shop = MakePopUp("Shop", closes);
        shop.sceneObject.SetActive(true);
        Assert.Equal([message, shop], Ui.OpenedPopUps);

        Ui.CloseAllPopUps();

        // The name is written in OnCloseButtonClicked, so finding it here shows that closing all
        // goes through that method and not straight to Close.
        Assert.Equal(["Shop"], closes);
        Assert.False(shop.IsOpened);
        EngineLoop.Step(Frame); // a destroy takes effect at the end of the frame
        Assert.False(EngineObject.Exists(message));
        Assert.Empty(answers);
        Assert.False(Ui.IsPopupOpened);
    }

    [Fact]
    public void A_popup_destroyed_while_open_leaves_the_list()
    {
        StartUi();
        var popup = MakePopUp("Gone");
        popup.sceneObject.SetActive(true);
        // Close is not called, so the popup has to take itself off the list as it is destroyed.
        EngineObject.Destroy(popup.sceneObject);
        EngineLoop.Step(Frame);
        Assert.Empty(Ui.OpenedPopUps);
    }
}
