using Network;
using ScriptBinding;

// The script-facing network helpers: packet buffers, form POST requests and MD5 digests.
[assembly: ScriptExportType(typeof(ByteBuffer), Constructible = true, Members = new[]
{
    "Close", "WriteByte", "WriteInt", "WriteShort", "WriteLong", "WriteFloat", "WriteDouble", "WriteString", "WriteBytes",
    "WriteBuffer", "WritePackage", "ReadByte", "ReadInt", "ReadShort", "ReadLong", "ReadFloat", "ReadDouble", "ReadString",
    "ReadBytes", "ReadBuffer", "ToBytes", "Flush", "Clean",
})]
[assembly: ScriptExportType(typeof(Shell.Net.HttpHelper), Constructible = true, Members = new[] { "CreatePostHttpResponse", "CreatePostHttpResponse2" })]
[assembly: ScriptExportType(typeof(Shell.Net.MD5), Members = new[]
{
    "Sum", "Create", "GetMd5String", "PathFile", "Initialize", "Clear", "ComputeHash", "TransformBlock", "TransformFinalBlock",
    "Dispose", "CanReuseTransform", "CanTransformMultipleBlocks", "Hash", "HashSize", "InputBlockSize", "OutputBlockSize",
})]
