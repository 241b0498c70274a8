/*
 * Generates random games and checks that writing, reading and writing again loses nothing, with
 * Flat turning the triples into comparable strings.
 */
using CsCheck;
using Kolvane.Core.Puzzle;

namespace Kolvane.Core.Tests.Puzzle;

public class GameRoundTripTests
{
    private static readonly Gen<int[]> Triple = Gen.Int.Array[3];

    private static readonly Gen<string?> Message = Gen.OneOf(
        Gen.Const((string?)null),
        Gen.Char.Array[1, 300].Select(cs => (string?)new string(cs)));

    /// <summary>
    /// The message goes through Clamp first because the reader trims and drops blanks, so a raw one
    /// could differ after reading.
    /// </summary>
    private static readonly Gen<Game> AnyGame = Gen.Select(
        Triple.List[0, 3], Triple.List[0, 6], Triple.List[0, 8], Gen.Bool, Message,
        (t, s, sol, hasSol, msg) => new Game { t = t, s = s, sol = hasSol ? sol : null, msg = GameMessage.Clamp(msg) });

    [Fact]
    public void A_game_survives_its_text_form_unchanged()
    {
        AnyGame.Sample(g =>
        {
            var text = g.ToJson();
            var back = Game.FromJson(text);
            Assert.Equal(Flat(g.t), Flat(back.t));
            Assert.Equal(Flat(g.s), Flat(back.s));
            Assert.Equal(g.sol is null, back.sol is null);
            Assert.Equal(Flat(g.sol), Flat(back.sol));
            Assert.Equal(g.msg, back.msg);
            Assert.Equal(text, back.ToJson());
            Assert.DoesNotContain(text, ch => ch > '\u0080' || ch < ' ');
        }, iter: 2000);
    }

    /// <summary>
    /// A null list becomes "-" and an empty one "", so the two cannot be confused.
    /// </summary>
    private static string Flat(List<int[]>? list) => list is null ? "-" : string.Join(";", list.Select(c => string.Join(",", c)));
}
