using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Norvik.Update.Tests;

/// <summary>
/// Debian's nginx serving a content tree under "/content" on a free loopback port, as production
/// content hosts do: a foreground process of its own with its own configuration, prefix, logs and
/// temporary directories, killed when disposed. Paths under "/content/" + <see cref="ProxiedPrefix"/>
/// are passed on unbuffered to <see cref="UpstreamPort"/>, for bodies that a file cannot make (one
/// that stops half way). The files of <see cref="SlowVersion"/> are sent at 2 KB/s, so a transfer
/// of them is still running when a test stops its client. The access log lists every request as
/// "METHOD URI STATUS".
/// </summary>
public sealed class NginxHost : IDisposable
{
    public const string Program = "/usr/sbin/nginx";
    public const string ProxiedPrefix = "proxied/";
    public const string SlowVersion = "1.0.2";
    private readonly Process _process;

    private NginxHost(string prefix, string contentRoot, int port, Process process)
    {
        Prefix = prefix;
        ContentRoot = contentRoot;
        Port = port;
        _process = process;
    }

    public string Prefix { get; }
    public string ContentRoot { get; }
    public int Port { get; }
    public string ContentUrl => $"http://127.0.0.1:{Port}/content";
    public static bool IsInstalled => File.Exists(Program);

    /// <summary>Starts nginx over contentRoot; upstreamPort receives the proxied paths.</summary>
    public static NginxHost Start(string contentRoot, int upstreamPort = 9)
    {
        var prefix = Directory.CreateTempSubdirectory("norvik-nginx-").FullName;
        foreach (var dir in new[] { "logs", "temp/body", "temp/proxy", "temp/fastcgi", "temp/uwsgi", "temp/scgi" })
            Directory.CreateDirectory(Path.Combine(prefix, dir));
        var config = Path.Combine(prefix, "nginx.conf");
        var errorLog = Path.Combine(prefix, "logs/error.log");
        for (var attempt = 0; ; attempt++)
        {
            var port = FreePort();
            File.WriteAllText(config, Config(prefix, contentRoot, port, upstreamPort));
            var process = Process.Start(new ProcessStartInfo(Program, ["-p", prefix + "/", "-c", config])
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            })!;
            var host = new NginxHost(prefix, contentRoot, port, process);
            if (host.WaitUntilListening()) return host;
            if (attempt == 3)
            {
                var errors = (File.Exists(errorLog) ? File.ReadAllText(errorLog) : "")
                    + (process.HasExited ? process.StandardError.ReadToEnd() : "");
                host.Dispose();
                throw new InvalidOperationException("nginx did not start: " + errors);
            }
            // The next attempt reuses the prefix, so only the last one removes it.
            host.Stop();
        }
    }

    /// <summary>Every request served so far, oldest first, as "METHOD URI STATUS".</summary>
    public List<string> Requests()
    {
        var log = Path.Combine(Prefix, "logs/access.log");
        if (!File.Exists(log)) return [];
        using var stream = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).ToList();
    }

    /// <summary>The URIs of the GET requests served so far.</summary>
    public List<string> FetchedPaths() => Requests().Select(r => r.Split(' ')).Where(f => f[0] == "GET").Select(f => f[1]).ToList();

    /// <summary>Puts a file into the served tree.</summary>
    public void Publish(string relativePath, byte[] bytes)
    {
        var path = Path.Combine(ContentRoot, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    public void Dispose()
    {
        Stop();
        try { Directory.Delete(Prefix, true); }
        catch (IOException) { }
    }

    private void Stop()
    {
        try
        {
            if (!_process.HasExited) _process.Kill();
            _process.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
        _process.Dispose();
    }

    private bool WaitUntilListening()
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < deadline)
        {
            if (_process.HasExited) return false;
            try
            {
                using var client = new TcpClient();
                client.Connect(IPAddress.Loopback, Port);
                return true;
            }
            catch (SocketException)
            {
                Thread.Sleep(20);
            }
        }
        return false;
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    // One process in the foreground (no daemon, no master), so the test owns it and its end.
    private static string Config(string prefix, string contentRoot, int port, int upstreamPort) => $$"""
        daemon off;
        master_process off;
        worker_processes 1;
        error_log {{prefix}}/logs/error.log warn;
        pid {{prefix}}/logs/nginx.pid;
        events { worker_connections 256; }
        http {
            default_type application/octet-stream;
            log_format plain '$request_method $request_uri $status';
            access_log {{prefix}}/logs/access.log plain;
            client_body_temp_path {{prefix}}/temp/body;
            proxy_temp_path {{prefix}}/temp/proxy;
            fastcgi_temp_path {{prefix}}/temp/fastcgi;
            uwsgi_temp_path {{prefix}}/temp/uwsgi;
            scgi_temp_path {{prefix}}/temp/scgi;
            server {
                listen 127.0.0.1:{{port}};
                location /content/{{SlowVersion}}/ {
                    alias {{contentRoot.TrimEnd('/')}}/{{SlowVersion}}/;
                    limit_rate 2k;
                }
                location /content/ {
                    alias {{contentRoot.TrimEnd('/')}}/;
                    location ~ ^/content/[^/]+/{{ProxiedPrefix}} {
                        proxy_pass http://127.0.0.1:{{upstreamPort}};
                        proxy_buffering off;
                        proxy_read_timeout 600s;
                    }
                }
            }
        }
        """;
}
