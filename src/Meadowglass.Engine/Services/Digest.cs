using System.Security.Cryptography;
using System.Text;

namespace Meadowglass.Engine.Services;

public interface IDigest
{
    /// <summary>MD5 of the text's 7-bit ASCII bytes (other characters count as '?'), as 32 lowercase hex digits.</summary>
    string Md5Hex(string text);
}

public sealed class LocalDigest : IDigest
{
    public string Md5Hex(string text) => Convert.ToHexStringLower(MD5.HashData(Encoding.ASCII.GetBytes(text)));
}
