/*
 * Checks the constants of LarkspinPaths against a freshly built scene: reflection turns the full
 * paths into theory cases resolved from the scene's roots, while the relative names are looked up
 * under the screens that hold them.
 */
using System.Reflection;
using Qorra.Engine;

namespace Qorra.Larkspin.Tests;

public sealed class LarkspinPathsTests
{
    public static TheoryData<string> AbsolutePaths()
    {
        // Only the field's name goes into the data, so a failing case names its constant; the
        // theory reads the value back by reflection. Constants that do not start with Canvas are
        // skipped.
        var data = new TheoryData<string>();
        foreach (var field in typeof(LarkspinPaths).GetFields(BindingFlags.Public | BindingFlags.Static))
            if (field.IsLiteral && field.GetRawConstantValue() is string path && path.StartsWith(LarkspinPaths.Canvas, StringComparison.Ordinal))
                data.Add(field.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(AbsolutePaths))]
    public void Every_exported_path_names_a_ui_object_of_the_built_scene(string name)
    {
        using var rig = new SceneRig();
        string path = (string)typeof(LarkspinPaths).GetField(name)!.GetRawConstantValue()!;
        var obj = SceneRig.Resolve(path);
        Assert.True(obj != null, $"{name} = {path} names no object");
        Assert.NotNull(obj.GetComponent<UiRect>());
    }

    [Fact]
    public void The_relative_names_are_children_of_the_screens_automation_reads_them_from()
    {
        using var rig = new SceneRig();
        Assert.NotNull(rig.Library.SceneObject.Find(LarkspinPaths.GridViewName));
        Assert.NotNull(rig.MyWorks.SceneObject.Find(LarkspinPaths.GridViewName));
        Assert.NotNull(rig.Find<MainScreen>().SceneObject.Find(LarkspinPaths.NavBarName));
    }
}
