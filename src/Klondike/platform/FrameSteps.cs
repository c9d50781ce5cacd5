using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Klondike.Platform;

/// <summary>
/// Which of the steps run every frame (<see cref="Component.Update"/>, <see cref="Component.FixedUpdate"/>) a
/// component's type has work in. Most components (pictures, texts, buttons) have none: a frame that called each of
/// the table's seven hundred spent most of its step calling empty methods.
/// </summary>
internal static class FrameSteps
{
    /// <summary>Whether the component's Update and FixedUpdate do anything; both where its own type is not known.</summary>
    public static (bool Update, bool FixedUpdate) Of<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods)] T>(T component)
        where T : Component
        // One handed in as a base type of its own may override either: it is called every frame, as before.
        => component.GetType() == typeof(T) ? Steps<T>.Overridden : (true, true);

    private static class Steps<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods)] T>
    {
        public static readonly (bool Update, bool FixedUpdate) Overridden =
            (Overrides(typeof(T), nameof(Component.Update)), Overrides(typeof(T), nameof(Component.FixedUpdate)));
    }

    /// <summary>Whether the type or a base type below <see cref="Component"/> declares the method; true where it cannot be told.</summary>
    private static bool Overrides([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods)] Type type, string name)
        => type.GetMethod(name, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes) is not { } method
           || method.DeclaringType != typeof(Component);
}
