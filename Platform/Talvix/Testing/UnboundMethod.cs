using System.Globalization;
using System.Reflection;

namespace Talvix.Testing;

/// <summary>A method object bound to no runtime method, for tests of calls that must refuse one.</summary>
public sealed class UnboundMethod : MethodInfo
{
    /// <summary>Creates a look-alike method with a name.</summary>
    public UnboundMethod(string name = "Unbound") => Name = name;

    /// <inheritdoc/>
    public override string Name { get; }

    /// <inheritdoc/>
    public override Type? DeclaringType => null;

    /// <inheritdoc/>
    public override Type? ReflectedType => null;

    /// <inheritdoc/>
    public override MethodAttributes Attributes => MethodAttributes.Public | MethodAttributes.Static;

    /// <inheritdoc/>
    public override RuntimeMethodHandle MethodHandle => throw new NotSupportedException("The method is bound to no runtime method.");

    /// <inheritdoc/>
    public override ICustomAttributeProvider ReturnTypeCustomAttributes => throw new NotSupportedException();

    /// <inheritdoc/>
    public override MethodInfo GetBaseDefinition() => this;

    /// <inheritdoc/>
    public override object[] GetCustomAttributes(bool inherit) => [];

    /// <inheritdoc/>
    public override object[] GetCustomAttributes(Type attributeType, bool inherit) => [];

    /// <inheritdoc/>
    public override MethodImplAttributes GetMethodImplementationFlags() => MethodImplAttributes.IL;

    /// <inheritdoc/>
    public override ParameterInfo[] GetParameters() => [];

    /// <inheritdoc/>
    public override object? Invoke(object? obj, BindingFlags invokeAttr, Binder? binder, object?[]? parameters, CultureInfo? culture) =>
        throw new NotSupportedException("The method is bound to no runtime method.");

    /// <inheritdoc/>
    public override bool IsDefined(Type attributeType, bool inherit) => false;
}
