using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Guide;

/// <summary>The naming popup's text field takes a press and then the typed name.</summary>
public sealed class GuideNameFieldTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Start();

    public GuideNameFieldTests()
    {
        InLevel_UIEventHandler.GemBuyOnShow = false;
        PopupGallery.Script = null;
        PopupGallery.Register();
        Scenes.LoadScene(PopupGallery.SceneName);
        host.Step(3);
    }

    public void Dispose() { PopupGallery.Script = null; host.Dispose(); }

    [Fact]
    public void A_press_on_the_field_selects_it_and_typing_edits_the_name()
    {
        GuideForName.RegisterTemplate();
        PopupManager.Instance!.ShowPopup(new PopupDefinition(GuideForName.Template), PopupAdditionMode.STACK);
        host.StepSeconds(1);
        var popup = Scenes.FindFirst<GuideForName>()!;
        var input = popup.InputLabel!;
        string before = input.Value;

        host.TapOn(input.Node);
        Assert.True(input.IsSelected);
        host.Type("Moss");
        host.Step(2);
        Assert.Equal(GuideForName.LimitLength(before + "Moss", input.CharacterLimit), input.Value);
    }
}
