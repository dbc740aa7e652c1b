using System.Security.Cryptography;
using System.Text;

namespace TwistEndings.Game.ServerClient;

/// <summary>The digests of the protocol, written as the hexadecimal texts both sides compare.</summary>
public static class WireCrypto
{
    /// <summary>A new random 128-bit value as 32 lowercase hexadecimal digits.</summary>
    public static string GenerateNonceStr() => Guid.NewGuid().ToString("N");

    /// <summary>MD5 of the UTF-8 bytes, 32 uppercase hexadecimal digits.</summary>
    public static string ComputeMD5(string data)
    {
        if (string.IsNullOrEmpty(data)) throw new ArgumentException("Nothing to digest", nameof(data));
        return Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes(data)));
    }

    /// <summary>HMAC-SHA256 keyed with the UTF-8 bytes of the key text, over the UTF-8 bytes of the data; 64 uppercase hexadecimal digits.</summary>
    public static string ComputeHMACSHA256(string data, string key)
    {
        if (string.IsNullOrEmpty(data)) throw new ArgumentException("Nothing to sign", nameof(data));
        if (string.IsNullOrEmpty(key)) throw new ArgumentException("No key to sign with", nameof(key));
        return Convert.ToHexString(HMACSHA256.HashData(Encoding.UTF8.GetBytes(key), Encoding.UTF8.GetBytes(data)));
    }

    /// <summary>The connection key: MD5 of device identifier + the server's timestamp.</summary>
    public static string ConnectionKey(string deviceId, string? timeStamp) => ComputeMD5(deviceId + timeStamp);

    /// <summary>Signs a request in place (new nonce, signature over its canonical JSON with SIGN empty) and returns its wire text.</summary>
    public static string Sign(MySocketRequest req, string key)
    {
        req.NOISE = GenerateNonceStr();
        req.SIGN = "";
        req.SIGN = ComputeHMACSHA256(WireJson.Write(req), key);
        return WireJson.Write(req);
    }

    /// <summary>Signs a response in place; the server's side of <see cref="Sign(MySocketRequest, string)"/>.</summary>
    public static string Sign(MySocketResponse resp, string key)
    {
        resp.NOISE = GenerateNonceStr();
        resp.SIGN = "";
        resp.SIGN = ComputeHMACSHA256(WireJson.Write(resp), key);
        return WireJson.Write(resp);
    }

    public static bool Verify(MySocketResponse resp, string key)
    {
        var copy = resp.Copy();
        copy.SIGN = "";
        return string.Equals(resp.SIGN, ComputeHMACSHA256(WireJson.Write(copy), key), StringComparison.Ordinal);
    }

    public static bool Verify(MySocketRequest req, string key)
    {
        var copy = new MySocketRequest(req.REQUEST_ID, req.REQUEST_CONTENT) { NOISE = req.NOISE, SIGN = "" };
        return string.Equals(req.SIGN, ComputeHMACSHA256(WireJson.Write(copy), key), StringComparison.Ordinal);
    }

    public const string EndMarker = "<EOF>";
}
