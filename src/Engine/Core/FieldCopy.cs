using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;

namespace Engine;

/// <summary>
/// Copies every instance field of an object into another object of the same class, as a memberwise clone
/// would fill a new one, without allocating: saved copies taken every turn refill the objects they hold.
/// </summary>
public static class FieldCopy
{
    private static readonly ConcurrentDictionary<Type, Action<object, object>> s_copiers = new();

    /// <summary>Copies <paramref name="from"/>'s fields into <paramref name="into"/>; both must be of the same class.</summary>
    public static void Into(object from, object into)
    {
        Type type = from.GetType();
        if (into.GetType() != type)
        {
            throw new ArgumentException($"{into.GetType().Name} is not a {type.Name}", nameof(into));
        }
        For(type)(from, into);
    }

    /// <summary>
    /// The copier of one class, for a caller that copies objects of a class it already checked many times over
    /// (the copier casts both to that class, so objects of another class fail).
    /// </summary>
    public static Action<object, object> For(Type type)
    {
        if (!s_copiers.TryGetValue(type, out Action<object, object>? copy))
        {
            copy = s_copiers.GetOrAdd(type, Build);
        }
        return copy;
    }

    private static Action<object, object> Build(Type type)
    {
        var method = new DynamicMethod("CopyFields_" + type.Name, null, [typeof(object), typeof(object)],
            typeof(FieldCopy).Module, skipVisibility: true);
        ILGenerator il = method.GetILGenerator();
        LocalBuilder from = il.DeclareLocal(type);
        LocalBuilder into = il.DeclareLocal(type);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, from);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, into);
        for (Type? t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                Label next = default;
                if (!f.FieldType.IsValueType)
                {
                    // A reference that is already the same is left alone: copies refilled every turn mostly hold
                    // the same owners and tables, and storing a reference costs a write barrier.
                    next = il.DefineLabel();
                    il.Emit(OpCodes.Ldloc, into);
                    il.Emit(OpCodes.Ldfld, f);
                    il.Emit(OpCodes.Ldloc, from);
                    il.Emit(OpCodes.Ldfld, f);
                    il.Emit(OpCodes.Beq, next);
                }
                il.Emit(OpCodes.Ldloc, into);
                il.Emit(OpCodes.Ldloc, from);
                il.Emit(OpCodes.Ldfld, f);
                il.Emit(OpCodes.Stfld, f);
                if (!f.FieldType.IsValueType)
                {
                    il.MarkLabel(next);
                }
            }
        }
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<object, object>>();
    }
}
