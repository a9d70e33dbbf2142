using System.Collections;
using Qorra.Engine;

namespace Qorra;

/// <summary>Runs a routine on a temporary scene object, for code with no component of its own.</summary>
public sealed class RoutineStarter : Component
{
    /// <summary>Runs the routine to its end on a new object "routine", then destroys that object.</summary>
    public static RoutineHandle Start(IEnumerator routine)
    {
        var obj = new SceneObject("routine");
        var starter = obj.AddComponent<RoutineStarter>();
        return starter.StartRoutine(starter.RunThenDestroy(routine));
    }

    private IEnumerator RunThenDestroy(IEnumerator routine)
    {
        yield return routine;
        SceneObject.Destroy(SceneObject);
    }
}
