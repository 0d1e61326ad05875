using System.Reflection;
using System.Reflection.Emit;

namespace Engine;

/// <summary>
/// Makes objects of one class through its public parameterless constructor: by the runtime's activator at first,
/// then, once the type has been made twice, by a compiled call to the constructor. Most registered types are made
/// once or never; the components and tree nodes of a match's templates are made hundreds of times at every match.
/// </summary>
internal sealed class Maker<TBase> where TBase : class
{
    private readonly Type _type;
    private Func<TBase> _make;
    private int _made;

    internal Maker(Type type, Func<TBase> first)
    {
        _type = type;
        _make = first;
    }

    internal TBase Make()
    {
        // Two threads may both compile: the same call either way.
        if (_made < 2 && ++_made == 2)
        {
            _make = Compile(_type) ?? _make;
        }
        return _make();
    }

    private static Func<TBase>? Compile(Type type)
    {
        ConstructorInfo? ctor = type.GetConstructor(BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
        if (ctor == null || type.IsAbstract || type.ContainsGenericParameters || !typeof(TBase).IsAssignableFrom(type))
        {
            return null;
        }
        var method = new DynamicMethod("make_" + type.Name, typeof(TBase), Type.EmptyTypes, typeof(Maker<TBase>).Module, skipVisibility: true);
        ILGenerator il = method.GetILGenerator();
        il.Emit(OpCodes.Newobj, ctor);
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Func<TBase>>();
    }
}

/// <summary>
/// Makes objects of one class with a public parameterless constructor for generic code (a component added by its
/// type), as <see cref="Maker{TBase}"/> does: in shared generic code <c>new T()</c> goes through the runtime's
/// activator, and a match's code-built controls and renderers add a few hundred components at every match.
/// </summary>
internal static class Made<T> where T : class, new()
{
    private static readonly Maker<T> s_maker = new(typeof(T), static () => new T());

    /// <summary>The frame hooks of T, for a component of exactly that type.</summary>
    internal static readonly EngineHost.Hooks Hooks = typeof(Component).IsAssignableFrom(typeof(T)) ? EngineHost.HooksOf(typeof(T)) : default;

    internal static T New() => s_maker.Make();
}
