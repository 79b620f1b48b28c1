using Shell.Net;

namespace Shell.Util;

public sealed partial class Util
{
    /// <summary>MD5 text of the UTF-8 bytes of <paramref name="source"/>.</summary>
    public static string md5(string source) => MD5.GetMd5String(source);

    /// <summary>MD5 text of a file's bytes; any failure becomes "md5file() fail, error:" and its cause.</summary>
    public static string md5file(string file)
    {
        try
        {
            return MD5.PathFile(file);
        }
        catch (Exception e)
        {
            throw new IOException("md5file() fail, error:" + e.Message, e);
        }
    }
}
