using System.Globalization;
using Engine.Core;
using Game.UIKitLegacy.QPGUIOld;

namespace Game.Tests.UIKitLegacy;

public class PropertyReferenceTests
{
    public sealed class Inner
    {
        public int count;
        public float ratio;
        public string? label;
        public Inner? next;
        public int Doubled => count * 2;
    }

    public sealed class Holder : Component
    {
        public Inner inner = new() { next = new Inner() };
        public int number;
        public float speed;
        public string? title = "x";
        public Inner? Nested { get; set; }
    }

    [Theory]
    [InlineData("number", "42", true, 42)]
    [InlineData("number", 2.5f, true, 2)]
    [InlineData("number", 3.5f, true, 4)]
    [InlineData("number", "forty", false, 0)]
    [InlineData("number", true, false, 0)]
    [InlineData("inner.count", "7", true, 7)]
    [InlineData("inner.next.count", "9", true, 9)]
    public void WritesConvertIntoIntegerMembers(string path, object value, bool accepted, int stored)
    {
        using var f = new LegacyFixture();
        var holder = new SceneObject("H").AddComponent<Holder>();
        var reference = new QPPropertyReference(holder, path);
        Assert.Equal(accepted, reference.Set(value));
        Assert.Equal(stored, reference.Get());
    }

    [Fact]
    public void FloatsInTextAreReadTheSameInEveryCulture()
    {
        using var f = new LegacyFixture();
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            var holder = new SceneObject("H").AddComponent<Holder>();
            var reference = new QPPropertyReference(holder, "speed");
            Assert.True(reference.Set("0.5"));
            Assert.Equal(0.5f, holder.speed);
            Assert.False(reference.Set("fast"));
            Assert.True(f.Logged("Unable to convert System.String to System.Single"));
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Fact]
    public void NoneIntoAReferenceFieldEmptiesItAndAReadOnlyPropertyRefuses()
    {
        using var f = new LegacyFixture();
        var holder = new SceneObject("H").AddComponent<Holder>();
        Assert.True(new QPPropertyReference(holder, "title").Set(null));
        Assert.Null(holder.title);
        var doubled = new QPPropertyReference(holder, "inner.Doubled");
        holder.inner.count = 4;
        Assert.Equal(8, doubled.Get());
        Assert.False(doubled.Set(3));
        Assert.True(new QPPropertyReference(holder, "title").Set(12));
        Assert.Equal("12", holder.title);
    }

    [Fact]
    public void TheNestedOwnerIsRememberedUntilTheNameChanges()
    {
        using var f = new LegacyFixture();
        var holder = new SceneObject("H").AddComponent<Holder>();
        var reference = new QPPropertyReference(holder, "inner.count");
        reference.Set(1);
        var first = holder.inner;
        holder.inner = new Inner();
        reference.Set(2);
        Assert.Equal(2, first.count);
        Assert.Equal(0, holder.inner.count);
        reference.name = "inner.ratio";
        reference.Set(0.25f);
        Assert.Equal(0.25f, holder.inner.ratio);
    }

    [Fact]
    public void TextEqualityAndTypes()
    {
        using var f = new LegacyFixture();
        var holder = new SceneObject("H").AddComponent<Holder>();
        Assert.Equal("Holder.inner.count", new QPPropertyReference(holder, "inner.count").ToString());
        Assert.Equal("Holder.[property]", new QPPropertyReference(holder, "").ToString());
        Assert.Equal(typeof(int), new QPPropertyReference(holder, "inner.count").GetPropertyType());
        Assert.Equal(typeof(void), new QPPropertyReference(holder, "missing").GetPropertyType());
        Assert.True(new QPPropertyReference().Equals(null));
        Assert.Equal(new QPPropertyReference(holder, "number"), new QPPropertyReference(holder, "number"));
        Assert.Equal(new QPPropertyReference().GetHashCode(), new QPPropertyReference(holder, "x").GetHashCode());
        Assert.True(QPPropertyReference.Convert(typeof(Holder), typeof(Component)));
        Assert.False(QPPropertyReference.Convert(typeof(string), typeof(int)));
    }
}
