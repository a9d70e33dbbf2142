/*
 * Checks that Wiring.Checked reports a component's unset references and empty lists in one log
 * error, and hands the component back. The nested Screenish component supplies fields of several
 * kinds, so the tests also pin down which kinds are left out of the report.
 */
using Qorra.Engine;

namespace Qorra.Engine.Tests;

public sealed class WiringTests
{
    /// <summary>
    /// Only title, panel, rows and optionalCamera are candidates for the report; id, onClosed and
    /// duration keep their initial values in both tests and are never named.
    /// </summary>
    private sealed class Screenish : Component
    {
        public UiText? title;
        public SceneObject? panel;
        public List<UiRect> rows = [];
        public string id = "";
        public Action? onClosed = null;
        public float duration = 0;
        public Camera? optionalCamera;
    }

    [Fact]
    public void Every_unset_reference_and_empty_list_is_named_in_one_error()
    {
        using var host = new HeadlessHost(64, 64);
        host.ExpectError("was built without");
        var screen = new SceneObject("screen").AddComponent<Screenish>();
        screen.panel = new SceneObject("panel");

        // Passing the field's name exempts it, so the null camera is missing from the message
        // below.
        Wiring.Checked(screen, nameof(Screenish.optionalCamera));

        var error = Assert.Single(host.Log.Errors);
        Assert.Equal("[Screenish] 'screen' was built without title, rows", error);
    }

    [Fact]
    public void A_fully_wired_component_logs_nothing()
    {
        using var host = new HeadlessHost(64, 64);
        var screen = new SceneObject("screen").AddComponent<Screenish>();
        screen.title = new SceneObject("title").AddComponent<UiText>();
        screen.panel = new SceneObject("panel");
        screen.rows.Add(new SceneObject("row").AddComponent<UiRect>());
        screen.optionalCamera = new SceneObject("camera").AddComponent<Camera>();

        Assert.Same(screen, Wiring.Checked(screen));
        Assert.Empty(host.Log.Errors);
    }
}
