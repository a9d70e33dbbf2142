namespace Qorra.Engine;

/// <summary>
/// A recipe for a scene object. <see cref="SceneObject.Instantiate"/> runs the factory again for every copy,
/// so nothing is cloned. <see cref="Prototype"/> is one copy built on first use that stays inactive and outside
/// every scene (its components never get hooks), so a list can read an item's size without making one.
/// </summary>
public sealed class Template
{
    private readonly Action<SceneObject> build;
    private SceneObject? prototype;

    /// <param name="build">Fills the fresh root object (named <paramref name="name"/>) with components and children.</param>
    public Template(string name, Action<SceneObject> build)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        this.build = build ?? throw new ArgumentNullException(nameof(build));
    }

    public string Name { get; }

    public SceneObject Prototype
    {
        get
        {
            if (prototype == null)
            {
                prototype = new SceneObject(Name, null, suspended: true, detached: true);
                try { build(prototype); }
                catch (Exception e) { Log.Error($"[Template] Building the prototype of '{Name}' failed: {e}"); }
            }
            return prototype;
        }
    }

    public SceneObject Instantiate(SceneObject? parent = null) => SceneObject.Instantiate(this, parent);

    internal void Build(SceneObject root) => build(root);
}
