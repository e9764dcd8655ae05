using System.Text;
using VarnClient.Utility;

public static partial class Utility
{
    /// <summary>MD5 of the text's UTF-8 bytes as 32 lower-case hexadecimal digits.</summary>
    public static string md5(string source) => Util.md5(source);

    /// <summary>The same digest as <see cref="md5"/>.</summary>
    public static string MD5(string input) => Util.md5(input);

    /// <summary>MD5 of the text's UTF-8 bytes as 32 upper-case hexadecimal digits.</summary>
    public static string MD5Encrypt(string strText)
    {
        ArgumentNullException.ThrowIfNull(strText);
        return Convert.ToHexString(System.Security.Cryptography.MD5.HashData(Encoding.UTF8.GetBytes(strText)));
    }

    /// <summary>MD5 of a file's bytes as 32 lower-case hexadecimal digits.</summary>
    public static string md5file(string file) => Util.md5file(file);
}
