using System.Diagnostics;
using System.Net.Sockets;

namespace Shell.Tests.Resources;

/// <summary>
/// Debian's nginx serving a folder as a plain static root on a free loopback port, with gzip on, from a private
/// configuration (own pid, logs and temp folders), so it runs unprivileged beside anything else; run by root, its
/// workers stay root too, since the temporary folders it serves are readable by their owner only. Stopped by its pid.
/// </summary>
internal sealed class NginxServer : IDisposable
{
    private const string Binary = "/usr/sbin/nginx";
    private readonly string mFolder;
    private readonly int mPid;

    /// <param name="root">the folder served; created when missing, so the port can be known before the content is built.</param>
    public NginxServer(string root)
    {
        Directory.CreateDirectory(root);
        if (!File.Exists(Binary)) throw new InvalidOperationException(Binary + " is missing: scripts/setup.sh installs nginx-light");
        mFolder = Directory.CreateTempSubdirectory("nginx-").FullName;
        Port = FreePort();
        var config = Path.Combine(mFolder, "nginx.conf");
        File.WriteAllText(config, $$"""
            user {{Environment.UserName}};
            worker_processes 1;
            pid {{mFolder}}/nginx.pid;
            error_log {{mFolder}}/error.log;
            events { worker_connections 64; }
            http {
              types { text/plain txt sig md5; application/json json; text/xml xml; }
              default_type application/octet-stream;
              log_format plain '$request_uri $status $gzip_ratio';
              access_log {{mFolder}}/access.log plain;
              client_body_temp_path {{mFolder}}/body;
              proxy_temp_path {{mFolder}}/proxy;
              fastcgi_temp_path {{mFolder}}/fastcgi;
              uwsgi_temp_path {{mFolder}}/uwsgi;
              scgi_temp_path {{mFolder}}/scgi;
              gzip on;
              gzip_min_length 1;
              gzip_types text/plain application/json text/xml application/octet-stream;
              server {
                listen 127.0.0.1:{{Port}};
                root {{Path.GetFullPath(root)}};
              }
            }
            """);
        using (var start = Process.Start(new ProcessStartInfo(Binary, ["-c", config, "-e", Path.Combine(mFolder, "error.log")]) { RedirectStandardError = true })!)
        {
            var error = start.StandardError.ReadToEnd();
            start.WaitForExit();
            if (start.ExitCode != 0) throw new InvalidOperationException("nginx did not start: " + error);
        }
        mPid = int.Parse(File.ReadAllText(Path.Combine(mFolder, "nginx.pid")).Trim(), System.Globalization.CultureInfo.InvariantCulture);
    }

    public int Port { get; }

    public string BaseAddress => "http://127.0.0.1:" + Port;

    /// <summary>What nginx logged per request: "address status ratio", the ratio "-" for an answer not gzipped.</summary>
    public string[] AccessLog() => File.ReadAllLines(Path.Combine(mFolder, "access.log"));

    public static int FreePort()
    {
        var probe = new TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        var port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        try
        {
            using var master = Process.GetProcessById(mPid);
            master.Kill(entireProcessTree: true);
            master.WaitForExit(5000);
        }
        catch (ArgumentException)
        {
            // already gone
        }
        try { Directory.Delete(mFolder, recursive: true); }
        catch (IOException) { }
    }
}
