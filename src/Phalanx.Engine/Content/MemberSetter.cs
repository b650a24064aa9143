using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Phalanx.Engine.Content;

/// <summary>
/// Sets one content member. The first few sets go through reflection; a member set often (bullets, effects,
/// enemies built again and again) gets a compiled setter, so rarely used members cost no compile at start-up.
/// </summary>
internal sealed class MemberSetter
{
    private const int CompileAfter = 16;

    private readonly MemberInfo _member;
    private Action<object, object?>? _compiled;
    private int _uses;

    public MemberSetter(MemberInfo member) => _member = member;

    public void Set(object target, object? value)
    {
        if (_compiled is { } compiled)
        {
            compiled(target, value);
            return;
        }

        if (++_uses >= CompileAfter && RuntimeFeature.IsDynamicCodeCompiled)
        {
            _compiled = Compile();
            _compiled(target, value);
            return;
        }

        if (_member is FieldInfo f)
        {
            f.SetValue(target, value);
        }
        else
        {
            ((PropertyInfo)_member).SetValue(target, value);
        }
    }

    private Action<object, object?> Compile()
    {
        var target = Expression.Parameter(typeof(object), "target");
        var value = Expression.Parameter(typeof(object), "value");
        var owner = Expression.Convert(target, _member.DeclaringType!);
        var type = _member is FieldInfo field ? field.FieldType : ((PropertyInfo)_member).PropertyType;

        // Reflection sets a null into a value type as its default; so does the compiled setter.
        Expression converted = type.IsValueType && Nullable.GetUnderlyingType(type) is null
            ? Expression.Condition(Expression.Equal(value, Expression.Constant(null)), Expression.Default(type), Expression.Convert(value, type))
            : Expression.Convert(value, type);
        Expression body = _member is FieldInfo f
            ? Expression.Assign(Expression.Field(owner, f), converted)
            : Expression.Call(owner, ((PropertyInfo)_member).SetMethod!, converted);
        return Expression.Lambda<Action<object, object?>>(body, target, value).Compile();
    }
}
