namespace Toyworks.Engine.BehaviourTrees;

/// <summary>
/// A value that several tasks of one tree read and write. "Shared" means the same object: the tree's
/// <see cref="Blackboard"/> keeps one instance per name, and every task that asks for that name gets that instance,
/// so a write by one task is seen by the others at once. Games derive named kinds (a variable holding a customer)
/// so that a tree's variables say what they hold.
/// </summary>
public abstract class SharedVariable
{
    /// <summary>The name the variable is kept under in its tree's blackboard; empty until it is put in one.</summary>
    public string name { get; internal set; } = "";

    public abstract Type valueType { get; }

    public override string ToString() => name.Length == 0 ? GetType().Name : name;
}

/// <summary>A shared value of type <typeparamref name="T"/>.</summary>
public class SharedVariable<T> : SharedVariable
{
    /// <summary>The value; read it each time, as another task may have changed it.</summary>
    public T Value = default!;

    public override Type valueType => typeof(T);
}

/// <summary>
/// The named shared variables of one tree. Variables are looked up by name when a tree is built or a task wakes,
/// never per tick: a task keeps the instance it was given.
/// </summary>
public sealed class Blackboard
{
    readonly Dictionary<string, SharedVariable> _variables = new(StringComparer.Ordinal);

    public int count => _variables.Count;

    /// <summary>
    /// The variable called <paramref name="name"/>, made (empty) when there is none yet, so that tasks and the code
    /// that fills in the values may come in any order. Asking for a name held by another kind of variable throws.
    /// </summary>
    public TVariable Get<TVariable>(string name) where TVariable : SharedVariable, new()
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_variables.TryGetValue(name, out var found))
        {
            return found as TVariable ?? throw new InvalidOperationException(
                $"The shared variable '{name}' is a {found.GetType().Name}, not a {typeof(TVariable).Name}.");
        }
        var made = new TVariable { name = name };
        _variables.Add(name, made);
        return made;
    }

    /// <summary>Puts <paramref name="variable"/> under <paramref name="name"/>, replacing what was there; returns it.</summary>
    public TVariable Set<TVariable>(string name, TVariable variable) where TVariable : SharedVariable
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(variable);
        if (variable.name.Length != 0 && variable.name != name)
            throw new InvalidOperationException($"The shared variable '{variable.name}' cannot also be called '{name}'.");
        variable.name = name;
        _variables[name] = variable;
        return variable;
    }

    /// <summary>Sets the value of the variable called <paramref name="name"/>, making a plain one if there is none.</summary>
    public void SetValue<T>(string name, T value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!_variables.TryGetValue(name, out var found)) found = Get<SharedVariable<T>>(name);
        if (found is not SharedVariable<T> typed)
            throw new InvalidOperationException($"The shared variable '{name}' holds {found.valueType.Name}, not {typeof(T).Name}.");
        typed.Value = value;
    }

    public bool TryGet(string name, out SharedVariable? variable) => _variables.TryGetValue(name, out variable);

    public bool Contains(string name) => _variables.ContainsKey(name);
}
