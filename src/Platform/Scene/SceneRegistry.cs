/*
 * Maps scene names to build delegates: Register stores one, and Get returns it without running it
 * or throws when the name is unknown.
 */
namespace HerdRun.Platform;

/// <summary>Scenes by name, each with the code that builds its objects.</summary>
public sealed class SceneRegistry
{
    /// <summary>
    /// Names match by exact case: "Menu" and "menu" are two scenes.
    /// </summary>
    private readonly Dictionary<string, Action<Engine>> _builders = new(StringComparer.Ordinal);

    /// <summary>
    /// Registering a name again silently replaces its earlier builder.
    /// </summary>
    public void Register(string name, Action<Engine> build) => _builders[name] = build;

    public bool Has(string name) => _builders.ContainsKey(name);

    public IEnumerable<string> Names => _builders.Keys;

    internal Action<Engine> Get(string name) =>
        _builders.TryGetValue(name, out var b)
            ? b
            : throw new ArgumentException($"No scene named \"{name}\" is registered (known: {string.Join(", ", _builders.Keys)}).");
}
