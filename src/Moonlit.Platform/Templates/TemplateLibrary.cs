using System.Collections.Concurrent;
using Moonlit.Platform.Templates;

namespace Moonlit.Platform;

/// <summary>
/// Builds object trees from YAML under the content root: templates/NAME.yaml for <see cref="Build"/> and
/// scenes/NAME.yaml for <see cref="BuildScene"/>. Each file is parsed and checked once, then cached (and shared
/// with the other libraries of the process while its text is the same);
/// problems are reported as <see cref="ContentException"/> naming the file, line and key.
/// </summary>
public sealed class TemplateLibrary
{
    private const string TemplatesFolder = "templates";
    private const string ScenesFolder = "scenes";

    private readonly ConcurrentDictionary<string, Lazy<TemplateFile>> _templates = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, Lazy<SceneFile>> _scenes = new(StringComparer.Ordinal);

    public TemplateLibrary(string contentRoot, TypeRegistry types, Log log)
    {
        ContentRoot = contentRoot;
        Types = types;
        Log = log;
    }

    public string ContentRoot { get; }
    public TypeRegistry Types { get; }
    public Log Log { get; }

    /// <summary>A detached tree built from templates/NAME.yaml, fields bound and references resolved.</summary>
    public SceneObject Build(string name)
    {
        var template = GetTemplate(name, null);
        var ctx = new BuildContext(this);
        var root = ctx.BuildTemplate(template, null);
        ctx.ResolveReferences();
        return root;
    }

    /// <summary>The root objects of scenes/NAME.yaml, detached, ready to be added to a scene.</summary>
    public IReadOnlyList<SceneObject> BuildScene(string name)
    {
        var scene = GetScene(name);
        var ctx = new BuildContext(this);
        var roots = ctx.BuildScene(scene);
        ctx.ResolveReferences();
        return roots;
    }

    /// <summary>
    /// The same scene built one root object per <see cref="SceneBuild.Step"/>, so a load can be spread over frames
    /// (a loading screen keeps drawing); the roots come out as <see cref="BuildScene"/> makes them.
    /// </summary>
    public SceneBuild StartSceneBuild(string name) => new(this, name);

    /// <summary>
    /// Parses the scene and every template it embeds on a worker thread, so the frames that build it find them
    /// parsed. Problems are left for the build to report: a file that fails here is parsed again there.
    /// </summary>
    public Task PrepareScene(string name) => Task.Run(() =>
    {
        try
        {
            var pending = new Stack<ObjectNode>(GetScene(name).Roots);
            var seen = new HashSet<string>(StringComparer.Ordinal);
            while (pending.Count > 0)
            {
                var node = pending.Pop();
                foreach (var child in node.Children) pending.Push(child);
                if (node.Template is { } reference && seen.Add(reference.Name))
                    pending.Push(GetTemplate(reference.Name, reference.Source).Root);
            }
        }
        catch (Exception)
        {
            // Whatever went wrong happens again in the build, on the game's thread, where it is reported.
        }
    });

    public sealed class SceneBuild
    {
        private readonly TemplateLibrary _library;
        private readonly string _name;
        private readonly List<SceneObject> _roots = new();
        private BuildContext? _ctx;
        private IEnumerator<SceneObject>? _steps;

        internal SceneBuild(TemplateLibrary library, string name)
        {
            _library = library;
            _name = name;
        }

        /// <summary>The roots once the build is done, else null.</summary>
        public IReadOnlyList<SceneObject>? Roots { get; private set; }

        /// <summary>Builds the next root; true once every root is built and the references resolved.</summary>
        public bool Step()
        {
            if (Roots != null) return true;
            if (_steps == null)
            {
                _ctx = new BuildContext(_library);
                _steps = _ctx.BuildSceneRoots(_library.GetScene(_name), _roots).GetEnumerator();
            }
            if (_steps.MoveNext()) return false;
            _ctx!.ResolveReferences();
            Roots = _roots;
            return true;
        }
    }

    public bool Exists(string name) => File.Exists(Path.Combine(ContentRoot, TemplatesFolder, name + ".yaml"));

    public bool SceneExists(string name) => File.Exists(Path.Combine(ContentRoot, ScenesFolder, name + ".yaml"));

    /// <summary>Every templates/**/*.yaml as a template name ("Screen/Screen125"), sorted.</summary>
    public IEnumerable<string> AllTemplateNames() => NamesUnder(TemplatesFolder);

    /// <summary>Every scenes/**/*.yaml as a scene name, sorted.</summary>
    public IEnumerable<string> AllSceneNames() => NamesUnder(ScenesFolder);

    /// <summary>Builds the template and throws it away: a <see cref="ContentException"/> on any problem.</summary>
    public void Validate(string name) => Build(name);

    public void ValidateScene(string name) => BuildScene(name);

    /// <summary>Forgets every parsed file, so edited content is read again.</summary>
    public void ClearCache()
    {
        _templates.Clear();
        _scenes.Clear();
    }

    // ---- files ----

    /// <summary>The parsed template; via is the `template:` key that asked for it, for the error when it is missing.</summary>
    internal TemplateFile GetTemplate(string name, Source? via)
    {
        name = name.Replace('\\', '/');
        return Once(_templates, name, () =>
        {
            var file = $"{TemplatesFolder}/{name}.yaml";
            var text = Read(file) ?? throw (via is { } v
                ? v.Error($"template '{name}' not found ({file})")
                : new ContentException(file, 0, null, $"template '{name}' not found"));
            return new TemplateFile(name, file, ParseOnce(file, text, () => new TemplateParser(Types, file).ParseTemplate(text)));
        });
    }

    private SceneFile GetScene(string name)
    {
        name = name.Replace('\\', '/');
        return Once(_scenes, name, () =>
        {
            var file = $"{ScenesFolder}/{name}.yaml";
            var text = Read(file) ?? throw new ContentException(file, 0, null, $"scene '{name}' not found");
            return new SceneFile(file, ParseOnce(file, text, () => new TemplateParser(Types, file).ParseScene(text)));
        });
    }

    // One read per file, and a file being read by one thread (the loading worker) holds up only the threads that
    // want that file. A file that fails is not kept: whoever asks next reads it again.
    private static T Once<T>(ConcurrentDictionary<string, Lazy<T>> files, string name, Func<T> read)
    {
        var file = files.GetOrAdd(name, _ => new Lazy<T>(read));
        try
        {
            return file.Value;
        }
        catch
        {
            files.TryRemove(KeyValuePair.Create(name, file));
            throw;
        }
    }

    // Parsed files are immutable, so every library of the process shares them, read against the same classes.
    private T ParseOnce<T>(string relativeFile, string text, Func<T> parse) where T : class =>
        ParsedContent.Once(string.Join("|", Types.Assemblies.Select(a => a.FullName)) + "|" + Path.GetFullPath(Path.Combine(ContentRoot, relativeFile)), text, parse);

    private string? Read(string relativeFile)
    {
        var path = Path.Combine(ContentRoot, relativeFile);
        if (!File.Exists(path)) return null;
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(relativeFile, 0, null, $"cannot be read: {e.Message}", e);
        }
    }

    private IEnumerable<string> NamesUnder(string folder)
    {
        var dir = Path.Combine(ContentRoot, folder);
        if (!Directory.Exists(dir)) return Array.Empty<string>();
        return Directory.EnumerateFiles(dir, "*.yaml", SearchOption.AllDirectories)
            .Select(f => Path.ChangeExtension(Path.GetRelativePath(dir, f), null).Replace(Path.DirectorySeparatorChar, '/'))
            .OrderBy(n => n, StringComparer.Ordinal)
            .ToList();
    }
}
