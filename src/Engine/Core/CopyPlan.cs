using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Pavo.Engine;

/// <summary>
/// How the fields of one class are copied from an instance to another, worked out once per
/// class and compiled, so that a copy costs no reflection: numbers, flat structs and texts are
/// assigned as they are, delegates are left out (null), and every other value goes through
/// <see cref="Cloner.Cloning.Copy"/>, which maps references into the copied tree and copies
/// lists, arrays and records. Two plans per class: its designer settings (components, data
/// assets) and all its fields (plain records).
/// </summary>
internal sealed class CopyPlan
{
    private static readonly ConcurrentDictionary<Type, CopyPlan> _settings = new();
    private static readonly ConcurrentDictionary<Type, CopyPlan> _allFields = new();
    private static readonly MethodInfo _copyValue = typeof(Cloner.Cloning).GetMethod(nameof(Cloner.Cloning.Copy))!;
    private static readonly MethodInfo _setValue = typeof(FieldInfo).GetMethod(nameof(FieldInfo.SetValue), [typeof(object), typeof(object)])!;

    private readonly Action<object, object, Cloner.Cloning> _copy;

    private CopyPlan(Type type, FieldInfo[] fields)
    {
        if (type.IsValueType)
            throw new ArgumentException($"A copy plan is for classes; '{type.Name}' is a struct.", nameof(type));
        var source = Expression.Parameter(typeof(object), "source");
        var target = Expression.Parameter(typeof(object), "target");
        var cloning = Expression.Parameter(typeof(Cloner.Cloning), "cloning");
        var from = Expression.Variable(type, "from");
        var to = Expression.Variable(type, "to");
        var body = new List<Expression>
        {
            Expression.Assign(from, Expression.Convert(source, type)),
            Expression.Assign(to, Expression.Convert(target, type)),
        };
        foreach (var f in fields)
            body.Add(CopyField(f, from, to, cloning));
        body.Add(Expression.Empty());
        _copy = Expression.Lambda<Action<object, object, Cloner.Cloning>>(
            Expression.Block([from, to], body), source, target, cloning).Compile();
    }

    /// <summary>The plan that copies a component's or data asset's designer settings (<see cref="Cloner.SettingsOf"/>).</summary>
    public static CopyPlan ForSettings(Type type) => _settings.GetOrAdd(type, static t => new CopyPlan(t, Cloner.SettingsOf(t)));

    /// <summary>The plan that copies every instance field of a plain record class.</summary>
    public static CopyPlan ForAllFields(Type type) => _allFields.GetOrAdd(type, static t => new CopyPlan(t, Cloner.AllFieldsOf(t)));

    public void Run(object source, object target, Cloner.Cloning cloning) => _copy(source, target, cloning);

    private static Expression CopyField(FieldInfo f, ParameterExpression from, ParameterExpression to, ParameterExpression cloning)
    {
        var type = f.FieldType;
        Expression value = Expression.Field(from, f);
        if (typeof(Delegate).IsAssignableFrom(type))
            value = Expression.Default(type);
        else if (!IsCopiedAsItIs(type))
            value = Expression.Convert(Expression.Call(cloning, _copyValue, Expression.Convert(value, typeof(object))), type);
        // A read-only field (a record's) can only be written by reflection.
        if (f.IsInitOnly)
            return Expression.Call(Expression.Constant(f), _setValue, to, Expression.Convert(value, typeof(object)));
        return Expression.Assign(Expression.Field(to, f), value);
    }

    // What Cloning.Copy would give back unchanged whatever the value.
    private static bool IsCopiedAsItIs(Type type)
        => type == typeof(string) || type.IsPointer || (type.IsValueType && !Cloner.HoldsReferences(type));
}
