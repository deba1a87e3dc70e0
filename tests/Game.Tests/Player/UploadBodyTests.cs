using Engine.Platform;
using Game.Data.Manager;
using Game.Data.Player;

namespace Game.Tests.Player;

/// <summary>The save's upload is written into kept buffers: what goes out is, byte for byte, the request record as the engine's rules write it.</summary>
public class UploadBodyTests
{
    [Theory]
    [InlineData("", "")]
    [InlineData("abc%2B%2F%3D", "plain")]
    [InlineData("t", "q\"uote \\back /slash \u00e9\u00df \U0001F600 \n\t\r\u0001 </script> & ' < >")]
    [InlineData("t", "\u2028\u2029 \u007f \uFEFF")]
    public void TheBodyIsTheRequestRecordsJson(string token, string text)
    {
        var body = new PlayerDataUploadBody();
        // A larger save first: the kept buffers hold more than the next body.
        body.Write(new PlayerData { previousRandomPowerupIdentifier = new string('x', 5000) }, "long-token");
        var save = new PlayerData { previousRandomPowerupIdentifier = text, starterPackGameVersion = text };

        var expected = System.Text.Encoding.UTF8.GetBytes(JsonUtil.ToJson(new PlayerDataUpdateRequest { LoginToken = token, json = PlayerSaveFile.ToJson(save) }));
        Assert.Equal(expected, body.Write(save, token).ToArray());
    }
}
