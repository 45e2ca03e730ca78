using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.FileProviders;

namespace Norvik.DevServer.Gate;

/// <summary>
/// Serves a published content tree under "/content" as plain static files (content length, ETag and
/// Last-Modified with conditional requests, ranges), the way nginx or a CDN would, plus the two body
/// faults that only a file can have: a cut connection and wrong bytes. With a bandwidth, every file
/// goes out through one shared <see cref="BandwidthLimit"/>, so an update can be watched as on a slow line.
/// </summary>
public static class ContentHost
{
    public const string Prefix = "/content";

    public static void Use(WebApplication app, string root, FaultSwitches faults, long bytesPerSecond = 0)
    {
        var files = new PhysicalFileProvider(root);
        var limit = bytesPerSecond > 0 ? new BandwidthLimit(bytesPerSecond) : null;
        app.Use(async (context, next) =>
        {
            var path = context.Request.Path.Value ?? "";
            if (!HttpMethods.IsGet(context.Request.Method) || !path.StartsWith(Prefix + "/", StringComparison.Ordinal))
            {
                await next(context);
                return;
            }
            var file = files.GetFileInfo(path[Prefix.Length..]);
            if (!file.Exists || file.IsDirectory || file.PhysicalPath == null)
            {
                await next(context);
                return;
            }
            if (limit != null)
                context.Response.Body = new ThrottledStream(context.Response.Body, limit);
            if (faults.Take(path, FaultSwitch.Cut) != null)
                await ServeCut(context, file.PhysicalPath);
            else if (faults.Take(path, FaultSwitch.Corrupt) != null)
                await ServeCorrupt(context, file.PhysicalPath);
            else
                await next(context);
        });
        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = files,
            RequestPath = Prefix,
            ServeUnknownFileTypes = true,
            DefaultContentType = "application/octet-stream",
            ContentTypeProvider = new FileExtensionContentTypeProvider(),
        });
    }

    /// <summary>Announces the whole length, sends half of it and drops the connection.</summary>
    private static async Task ServeCut(HttpContext context, string path)
    {
        var bytes = await File.ReadAllBytesAsync(path);
        context.Items[RequestLogging.CutItem] = true;
        context.Response.ContentType = "application/octet-stream";
        context.Response.ContentLength = bytes.Length;
        await context.Response.Body.WriteAsync(bytes.AsMemory(0, bytes.Length / 2));
        await context.Response.Body.FlushAsync();
        context.Abort();
    }

    /// <summary>The right length with the wrong bytes, so only the MD5 check can notice.</summary>
    private static async Task ServeCorrupt(HttpContext context, string path)
    {
        var bytes = await File.ReadAllBytesAsync(path);
        if (bytes.Length == 0) bytes = [0x21];
        for (var i = 0; i < Math.Min(bytes.Length, 16); i++) bytes[i] ^= 0xFF;
        context.Response.ContentType = "application/octet-stream";
        context.Response.ContentLength = bytes.Length;
        await context.Response.Body.WriteAsync(bytes);
    }
}
