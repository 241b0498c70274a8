/*
 * Checks the JSON round trip and the parser's failure behaviour with random input from CsCheck.
 * The first property builds a tree by running random store operations, writes it as JSON, reads it
 * into a second store and compares both text and nodes. The second feeds JSON-like fragments and
 * decoded random bytes to the parser, which may end in a tree or a StringStoreLoadException and
 * nothing else.
 */
using System.Text;
using CsCheck;
using Kolvane.Core.Store;

namespace Kolvane.Core.Tests.Store;

public class StringStorePropertyTests
{
    /// <summary>
    /// The few fixed names make paths collide often, also in names that differ by case alone. The
    /// random ones hold quotes, backslashes, brackets and control characters that JSON must escape.
    /// The alphabet has no slash, so one name stays one path segment.
    /// </summary>
    private static readonly Gen<string> Name =
        Gen.OneOf(Gen.Const("a"), Gen.Const("B"), Gen.Const("b"), Gen.Const("Rededudude"),
            Gen.String[Gen.Char["xé\"\\{}[]\n\t\u0001 ü€"], 1, 4]);

    private static readonly Gen<string> PathGen =
        Name.Array[1, 4].Select(names => string.Join("/", names));

    /// <summary>
    /// Each operation is generated as a delegate that takes its store later, so a sampled sequence
    /// can run against a fresh store. Paths are drawn without regard to what exists, so operations
    /// also hit missing targets.
    /// </summary>
    private static readonly Gen<Action<StringStore>> Op = Gen.OneOf(
        PathGen.Select<string, Action<StringStore>>(p => s => StringStoreOps.CreateFolder(s, p)),
        Gen.Select(PathGen, Gen.String, (p, c) => (Action<StringStore>)(s => s.Save(p, c))),
        Gen.Select(PathGen, Name, (p, n) => (Action<StringStore>)(s => StringStoreOps.Rename(s, p, n))),
        Gen.Select(PathGen, PathGen, (p, d) => (Action<StringStore>)(s => StringStoreOps.Move(s, p, d))),
        PathGen.Select<string, Action<StringStore>>(p => s => StringStoreOps.Delete(s, p)));

    [Fact]
    public void AnyTreeMadeByTheOperationsSurvivesItsJson()
    {
        Op.Array[0, 40].Sample(ops =>
        {
            var store = new StringStore();
            foreach (var op in ops)
            {
                try
                {
                    op(store);
                }
                catch (InvalidOperationException)
                {
                    // A refused folder creation is part of the rules, not a failure of the property.
                }
            }
            var json = StringStoreJson.ToJson(store);
            var copy = new StringStore();
            Assert.True(StringStoreJson.TryPopulateFromJson(json, copy, out var error), error);
            Assert.Equal(json, StringStoreJson.ToJson(copy));
            // Equal text alone would miss a field that ToJson left out on both sides; comparing
            // the nodes catches that.
            AssertSameTree(store.Root, copy.Root);
        }, iter: 300);
    }

    /// <summary>
    /// Joins up to 60 pieces of JSON syntax, known keys and odd values such as a lone surrogate
    /// escape, which gets deeper into the parser than plain random text would.
    /// </summary>
    private static readonly Gen<string> JsonishText = Gen.OneOf(
            Gen.Const("{"), Gen.Const("}"), Gen.Const("["), Gen.Const("]"), Gen.Const(","), Gen.Const(":"),
            Gen.Const("\""), Gen.Const("\\"), Gen.Const("\"Root\""), Gen.Const("\"Name\""), Gen.Const("\"IsFolder\""),
            Gen.Const("\"Children\""), Gen.Const("\"Content\""), Gen.Const("true"), Gen.Const("null"), Gen.Const("1.5e9"),
            Gen.Const("\\uD800"), Gen.Const(" "), Gen.String[0, 3])
        .Array[0, 60].Select(parts => string.Concat(parts));

    [Fact]
    public void GuardedParseOfArbitraryTextEndsWithATreeOrALoadError()
    {
        var texts = Gen.OneOf(JsonishText, Gen.Byte.Array[0, 200].Select(b => Encoding.UTF8.GetString(b)));
        texts.Sample(text =>
        {
            // Another exception type is not caught here and so fails the sample.
            try
            {
                Assert.NotNull(StringStoreJson.FromJson(text).Root);
            }
            catch (StringStoreLoadException ex)
            {
                Assert.StartsWith("USER_GAMES", ex.Message);
            }
            var store = new StringStore();
            var root = store.Root;
            if (!StringStoreJson.TryPopulateFromJson(text, store, out _))
            {
                Assert.Same(root, store.Root);
            }
        }, iter: 3000);
    }

    /// <summary>
    /// Child order counts as well as content. The counts are compared first, so the index below
    /// stays valid in both lists.
    /// </summary>
    private static void AssertSameTree(StringStoreNode expected, StringStoreNode actual)
    {
        Assert.Equal(expected.Name, actual.Name);
        Assert.Equal(expected.IsFolder, actual.IsFolder);
        Assert.Equal(expected.Content, actual.Content);
        Assert.Equal(expected.Children.Count, actual.Children.Count);
        for (var i = 0; i < expected.Children.Count; i++)
        {
            AssertSameTree(expected.Children[i], actual.Children[i]);
        }
    }
}
