/*
 * Loads small inline scenes through a TestGame and pins down which JSON values the loader takes
 * and which it refuses. Scene wraps one object in a scene file, and WithValues goes a step further
 * and wraps loose fields in a Values component on object "a". The rows of Refused pair such a
 * scene with two pieces of the expected message, and one theory runs them all. The remaining tests
 * load valid scenes and read the result back from the object or its Values component.
 */
using System.Numerics;
using Roadsmith.Platform.Testing;
using Roadsmith.Platform.Tests.Core;

namespace Roadsmith.Platform.Tests.SceneFiles;

/// <summary>The rules a level designer meets in every scene file: what each kind of value accepts and what it refuses.</summary>
public sealed class SceneFileRuleTests : IDisposable
{
    /// <summary>
    /// Scenes name components by type, so the game is given the assembly that declares Values.
    /// xUnit builds a new instance of this class for each test case, so no row sees a scene loaded
    /// by another.
    /// </summary>
    private readonly TestGame _game = new(componentAssemblies: typeof(Values).Assembly);

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// With $$ only double braces interpolate, so the single ones stay JSON. The scene declares
    /// Road as layer 8, which is what lets a test refer to that layer by name.
    /// </summary>
    private static string Scene(string obj) => $$"""{ "layers": { "Road": 8 }, "objects": [ {{obj}} ] }""";

    /// <summary>
    /// The fields are pasted in as raw JSON members, so callers write the quotes around keys and
    /// texts themselves.
    /// </summary>
    private static string WithValues(string fields) => Scene($$"""{ "id": "a", "components": [ { "type": "Values", {{fields}} } ] }""");

    /// <summary>
    /// A row holds the scene, a piece of the place and a piece of the problem; both are matched as
    /// substrings, so a row quotes only as much wording as it cares about. The range rows cover two
    /// sizes: 1e39 fits a double but not a float, which ends near 3.4e38, while 1e999 is too large
    /// even for a double.
    /// </summary>
    public static TheoryData<string, string, string> Refused => new()
    {
        // Text and bool fields take their own JSON kind only.
        { WithValues("\"_text\": 5"), "field _text", "expected a text, found the number 5" },
        { WithValues("\"_text\": true"), "field _text", "expected a text" },
        { WithValues("\"_on\": \"true\""), "field _on", "expected true or false, found the text \"true\"" },
        { WithValues("\"_on\": 1"), "field _on", "expected true or false" },
        // Enum names are matched exactly; numbers must be one of the values.
        { WithValues("\"_mood\": \"busy\""), "field _mood", "one of Calm, Busy" },
        { WithValues("\"_mood\": \" Busy\""), "field _mood", "one of Calm, Busy" },
        { WithValues("\"_mood\": \"1\""), "field _mood", "one of Calm, Busy" },
        { WithValues("\"_mood\": \"Calm, Busy\""), "field _mood", "one of Calm, Busy" },
        { WithValues("\"_mood\": 7"), "field _mood", "found the number 7" },
        // Vectors have exactly their number of parts; rotations three angles or four quaternion parts.
        { Scene("""{ "id": "a", "position": [1, 2] }"""), "field position", "a list of 3 numbers" },
        { Scene("""{ "id": "a", "position": [1, 2, 3, 4] }"""), "field position", "a list of 3 numbers" },
        { Scene("""{ "id": "a", "scale": [1, 2] }"""), "field scale", "a list of 3 numbers" },
        { WithValues("\"_offset\": [1]"), "field _offset", "a list of 3 numbers" },
        { Scene("""{ "id": "a", "rotation": [0, 90] }"""), "field rotation", "a list of 3 to 4 numbers" },
        // Numbers that parse but cannot be meant.
        { Scene("""{ "id": "a", "position": [1e39, 0, 0] }"""), "field position[0]", "within the range of a float, found the number 1e39" },
        { Scene("""{ "id": "a", "scale": -1e999 }"""), "field scale", "within the range of a float" },
        { WithValues("\"_speed\": 1e39"), "field _speed", "within the range of a float" },
        { Scene("""{ "id": "a", "rotation": [0, 0, 0, 0] }"""), "field rotation", "not of length 0" },
        // Unknown keys anywhere are refused, so a misspelt key never goes unnoticed.
        { Scene("""{ "id": "a", "colour": "#FFFFFF" }"""), "field colour", "unknown key on an object" },
        { WithValues("\"onDone\": [ { \"target\": \"@a\", \"method\": \"Ping\", \"when\": 1 } ]"), "field onDone[0]", "unknown key 'when' on a listener" },
        // Every object has a text id, every component a type.
        { Scene("""{ "name": "nameless" }"""), "field id", "every object needs a text id; found none" },
        { Scene("""{ "id": 3 }"""), "field id", "found the number 3" },
        { Scene("""{ "id": "a", "components": [ { "_count": 1 } ] }"""), "object 'a', field type", "needs a \"type\"" },
        { Scene("""{ "id": "a", "components": [ { "type": 3 } ] }"""), "object 'a', field type", "found the number 3" },
        { WithValues("\"enabled\": \"yes\""), "component Values, field enabled", "expected true or false" },
        // Numeric layers run from 0 to 31; tags are names.
        { Scene("""{ "id": "a", "layer": 32 }"""), "field layer", "a layer name or a number from 0 to 31" },
        { Scene("""{ "id": "a", "layer": -1 }"""), "field layer", "a number from 0 to 31" },
        { Scene("""{ "id": "a", "layer": 3.5 }"""), "field layer", "a number from 0 to 31" },
        { Scene("""{ "id": "a", "tag": 5 }"""), "field tag", "expected a tag name, found the number 5" },
        // Colours are "#RRGGBB" or "#RRGGBBAA" in hex digits.
        { WithValues("\"_tint\": \"#12345\""), "field _tint", "\"#RRGGBB\" or \"#RRGGBBAA\"" },
        { WithValues("\"_tint\": \"#GG0000\""), "field _tint", "\"#RRGGBB\"" },
        { WithValues("\"_tint\": \"# FFFFF\""), "field _tint", "\"#RRGGBB\"" },
        { WithValues("\"_tint\": [1, 0]"), "field _tint", "a list of 3 to 4 numbers" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void AWrongValueIsALoadErrorNamingTheField(string json, string where, string problem)
    {
        // The name given here comes back as the file name "rules.json" at the start of the
        // message.
        var e = Assert.Throws<SceneLoadException>(() => _game.LoadJson(json, "rules"));
        Assert.StartsWith("rules.json, ", e.Message);
        Assert.Contains(where, e.Message);
        Assert.Contains(problem, e.Message);
        // The message has to stay on one line, whatever the refused value was.
        Assert.DoesNotContain('\n', e.Message);
    }

    /// <summary>
    /// Default resolves to 0 although the scene declares only Road. The number 31 is the top of the
    /// range; Refused holds its neighbour 32.
    /// </summary>
    [Theory]
    [InlineData("\"Default\"", 0)]
    [InlineData("\"Road\"", 8)]
    [InlineData("0", 0)]
    [InlineData("31", 31)]
    public void ALayerIsANameOrANumber(string layer, int expected)
    {
        _game.LoadJson(Scene($$"""{ "id": "a", "layer": {{layer}} }"""));
        Assert.Equal(expected, _game.Object("a").Layer);
    }

    /// <summary>
    /// Six digits leave alpha at 0xFF. List parts run from 0 to 1 and are rounded when packed: 0.5
    /// * 255 = 127.5 becomes 0x80.
    /// </summary>
    [Theory]
    [InlineData("\"#11223344\"", 0x11, 0x44)]
    [InlineData("\"#112233\"", 0x11, 0xFF)]
    [InlineData("\"#aabbcc80\"", 0xAA, 0x80)]
    [InlineData("[1, 0, 0, 0.5]", 0xFF, 0x80)]
    public void AColourMayCarryAlpha(string value, int red, int alpha)
    {
        _game.LoadJson(WithValues($"\"_tint\": {value}"));
        uint rgba = _game.Find<Values>().Tint.ToRgba32();
        // Red sits in the lowest byte of the packed value and alpha in the highest, so "#11223344"
        // must give 0x11 from the mask and 0x44 from the shift.
        Assert.Equal((red, alpha), ((int)(rgba & 0xFF), (int)(rgba >> 24)));
    }

    /// <summary>
    /// Four rotation numbers are a quaternion, which is brought to length 1: [0, 0, 0, 2] divided
    /// by its length 2 is the identity. That division is why Refused lists the all-zero quaternion.
    /// A single number as scale applies to all three axes.
    /// </summary>
    [Fact]
    public void AnEnumNumberThatIsOneOfItsValuesAndAQuaternionOfAnyLengthLoad()
    {
        _game.LoadJson(Scene("""{ "id": "a", "rotation": [0, 0, 0, 2], "scale": 1e-3, "components": [ { "type": "Values", "_mood": 1 } ] }"""));
        // The bare number 1 is accepted as Busy, whereas Refused shows the text "1" and the number
        // 7 turned away.
        Assert.Equal(Mood.Busy, _game.Find<Values>().Mood);
        Assert.Equal(Quaternion.Identity, _game.Object("a").Transform.LocalRotation);
        Assert.Equal(new Vector3(1e-3f), _game.Object("a").Transform.LocalScale);
    }
}
