/*
 * Builds the showcase scene, then reads the constants of ShowcasePaths by reflection, so a newly
 * added path is checked without a change here. Each must be a constant string with a slash in it.
 */
using System.Reflection;
using Fizzmarlow.Dev;

namespace EndToEnd.Tests.Host;

/// <summary>The showcase built on the headless host: every path the end-to-end tests click names one of its objects.</summary>
[Collection(InProcessCollection.Name)]
public sealed class ShowcasePathsTests
{
    [Fact]
    public void Every_exported_path_names_a_ui_object_of_the_showcase()
    {
        using var host = new HeadlessHost(720, 1280);
        Fizzmarlow.Scenes.Register();
        DevMain.RegisterScenes();
        SceneManager.LoadScene("Showcase");
        host.Step();
        var roots = SceneObject.FindObjectsOfType<UiRect>(includeInactive: true).Select(r => r.SceneObject).Where(o => o.Parent == null).ToList();
        foreach (var field in typeof(ShowcasePaths).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            string path = (string)field.GetRawConstantValue()!;
            int slash = path.IndexOf('/');
            // For a path A/B/C the root is A and Find gets B/C. Several roots may share a name, so
            // the first one that holds the rest of the path counts.
            var found = roots.Where(r => r.Name == path[..slash]).Select(r => r.Find(path[(slash + 1)..])).FirstOrDefault(o => o != null);
            Assert.True(found?.GetComponent<UiRect>() != null, $"{field.Name} = {path} names no UI object");
        }
    }
}
