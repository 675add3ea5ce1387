using System.Reflection;
using System.Runtime.CompilerServices;
using Parkline.Desktop;

namespace Parkline.Tests.Desktop;

/// <summary>
/// The warm-up compiles the shared form of generic methods: one reference-type instantiation that meets the method's
/// constraints (a wrong one throws where the warm-up runs, on its own thread, and would end the game), and none where
/// no such form can be named.
/// </summary>
public class CodeWarmupTests
{
    public abstract class Piece
    {
        public int Size;
    }

    public sealed class Kerb : Piece;

    public interface IShaped;

    public static class Generic
    {
        public static string Plain<T>(T value) => value?.ToString() ?? "";
        public static T? Of<T>(object o) where T : class => o as T;
        public static int SizeOf<T>(T piece) where T : Piece => piece.Size;
        public static T Make<T>() where T : Piece, new() => new();
        public static Dictionary<TKey, TValue> Pair<TKey, TValue>() where TKey : notnull => new();
        public static int Shape<T>(T shaped) where T : IShaped => shaped.GetHashCode();
        public static T Zero<T>() where T : struct => default;
    }

    public static TheoryData<string, Type[]?> Methods() => new()
    {
        { nameof(Generic.Plain), [typeof(object)] },
        { nameof(Generic.Of), [typeof(object)] },
        { nameof(Generic.SizeOf), [typeof(Piece)] },
        // Made with new(): the abstract base will not do, a class below it that can be made will.
        { nameof(Generic.Make), [typeof(Kerb)] },
        { nameof(Generic.Pair), [typeof(object), typeof(object)] },
        { nameof(Generic.Shape), null },
        { nameof(Generic.Zero), null },
    };

    [Theory]
    [MemberData(nameof(Methods))]
    public void A_generic_method_is_compiled_in_a_form_its_constraints_allow(string name, Type[]? expected)
    {
        var method = typeof(Generic).GetMethod(name, BindingFlags.Public | BindingFlags.Static)!;
        var form = CodeWarmup.SharedForm(method);
        if (expected is null)
        {
            Assert.Null(form);
            return;
        }
        Assert.NotNull(form);
        Assert.Equal(expected, form.Select(Type.GetTypeFromHandle));
        RuntimeHelpers.PrepareMethod(method.MethodHandle, form);
    }
}
