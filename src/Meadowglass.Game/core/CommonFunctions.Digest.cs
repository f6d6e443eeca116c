using Meadowglass.Engine;

namespace Meadowglass.Game;

public static partial class CommonFunctions
{
    /// <summary>MD5 of the text's ASCII bytes (other characters as "?"), as 32 lowercase hex digits.</summary>
    public static string CalcMD5Hash(string inputString) => Runtime.Current.Services.Digest.Md5Hex(inputString);
}
