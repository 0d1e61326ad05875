/*
 * Checks that FieldCopy gives a target object the field values of a source of the same class, and
 * that it refuses a target of another class. References are shared with the source, not cloned, so
 * after a copy both objects hold the same list.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Core;

public sealed class FieldCopyTests
{
    private class Base
    {
        public int BaseValue;
        /// <summary>
        /// Private to the base class, so reflection on Sample alone would not list it. The copier
        /// has to visit the base type as well.
        /// </summary>
        private string? _baseName;

        public string? BaseName
        {
            get => _baseName;
            set => _baseName = value;
        }
    }

    private sealed class Sample : Base
    {
        public object? Shared;
        public object? Other;
        public Vector3 Position;
        /// <summary>
        /// Each Sample builds its own list, so the Assert.Same on Items passes only if the copy
        /// also writes readonly fields.
        /// </summary>
        public readonly List<int> Items = new();
        public double Ratio;
    }

    private sealed class Unrelated
    {
    }

    [Fact]
    public void Every_field_of_the_class_and_its_bases_ends_up_as_the_sources_whether_a_reference_was_the_same_or_not()
    {
        var owner = new object();
        var from = new Sample { BaseValue = 7, BaseName = "from", Shared = owner, Other = null, Position = new Vector3(1, 2, 3), Ratio = -0.0 };
        // Shared already holds the same reference, Other a different one, Items another list.
        var into = new Sample { BaseValue = 1, BaseName = "into", Shared = owner, Other = new object(), Position = Vector3.Zero, Ratio = 5 };

        FieldCopy.Into(from, into);

        Assert.Equal(7, into.BaseValue);
        Assert.Same(from.BaseName, into.BaseName);
        Assert.Same(owner, into.Shared);
        Assert.Null(into.Other);
        Assert.Equal(new Vector3(1, 2, 3), into.Position);
        Assert.Same(from.Items, into.Items);
        // Compared by bits because -0.0 == 0.0 is true, so an ordinary comparison would not notice
        // a lost sign.
        Assert.Equal(BitConverter.DoubleToInt64Bits(-0.0), BitConverter.DoubleToInt64Bits(into.Ratio));

        // A null target reference takes the source's, and the copier of the class does the same.
        from.Other = new object();
        // The first copy left into.Other null, so this call goes from null to a reference.
        FieldCopy.For(typeof(Sample))(from, into);
        Assert.Same(from.Other, into.Other);
    }

    [Fact]
    public void Objects_of_different_classes_are_refused()
    {
        Assert.Throws<ArgumentException>(() => FieldCopy.Into(new Sample(), new Unrelated()));
        // The delegate from For refuses by a failed cast, Into by an argument check, hence the two
        // exception types.
        Assert.Throws<InvalidCastException>(() => FieldCopy.For(typeof(Sample))(new Sample(), new Unrelated()));
    }
}
