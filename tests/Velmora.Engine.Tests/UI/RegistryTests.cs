/*
 * Checks that a canvas is registered while it is live: templates stay out, instances join in
 * creation order, and a destroyed canvas leaves once a frame has run.
 */
using Velmora.Engine.Hosting;
using Velmora.Engine.UI;

namespace Velmora.Engine.Tests.UI;

[Collection("App")]
public class RegistryTests
{
    [Fact]
    public void CanvasesJoinWhenLiveLeaveWhenDestroyedAndNeverOutliveTheirApplication()
    {
        using (var host = new HeadlessHost())
        {
            var template = GameObject.CreateTemplate("popupTemplate");
            template.AddComponent<Canvas>();
            Assert.Empty(host.App.Ui.Canvases);

            var live = GameObject.Instantiate(template);
            var other = UiFixture.AddCanvas("hud");
            Assert.Equal([live.GetComponent<Canvas>()!, other], host.App.Ui.Canvases);

            GameObject.Destroy(live);
            host.Step();
            Assert.Equal([other], host.App.Ui.Canvases);
        }

        // The hud canvas was never destroyed, so an empty list here shows that registrations end
        // with their host.
        using var next = new HeadlessHost();
        Assert.Empty(next.App.Ui.Canvases);
    }
}
