using Roadsmith.Platform.Core;
using Roadsmith.Platform.Language;

namespace Roadsmith.Platform.SceneFiles;

/// <summary>
/// Loads every template and scene of a content folder without starting anything (no component hook
/// runs, no frame), binds each scene's services and fills its [Inject] fields as a start would, runs
/// the game's own scene rules, reads the language tables (a bad entry, a key one language has and
/// another lacks), and lists every problem found, one line each.
/// </summary>
public static class ContentChecker
{
    /// <summary>Checks the content of a game made for the purpose; its store and log are its own.</summary>
    public static ContentReport Check(GameContext context, IReadOnlyList<ISceneCheck> checks)
    {
        var problems = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        void Note(SceneLoadException e)
        {
            foreach (var p in e.Problems)
                if (seen.Add(p.Message)) problems.Add(p.Message);
        }

        ContentLibrary content;
        try { content = context.Content; }
        catch (SceneLoadException e)
        {
            Note(e);
            return new ContentReport(problems, 0, 0);
        }
        catch (DirectoryNotFoundException e)
        {
            problems.Add(e.Message);
            return new ContentReport(problems, 0, 0);
        }

        foreach (var name in content.BuildList)
            if (!content.HasScene(name))
                problems.Add(new SceneLoadException("build.json", null, null, "scenes", $"the build list names {JsonText.Quote(name)}, but there is no file scenes/{name}.json").Message);

        var texts = context.GetSystem<TextLookup>();
        problems.AddRange(texts.LoadProblems);
        problems.AddRange(texts.MissingKeys());

        var templates = content.TemplateFiles();
        foreach (var name in templates)
        {
            try { content.Template(name); }
            catch (SceneLoadException e) { Note(e); }
        }

        var scenes = content.SceneFiles();
        foreach (var name in scenes)
        {
            Scene scene;
            try { scene = content.BuildScene(name, content.BuildIndexOf(name)); }
            catch (SceneLoadException e)
            {
                Note(e);
                continue;
            }
            foreach (var e in Services(scene)) Note(e);
            foreach (var check in checks)
                foreach (var e in check.Check(scene)) Note(e);
        }
        return new ContentReport(problems, scenes.Count, templates.Count);
    }

    /// <summary>What a start of the scene would refuse: installers that fail, [Inject] fields no installer binds.</summary>
    private static IEnumerable<SceneLoadException> Services(Scene scene)
    {
        var components = scene.AllObjects().SelectMany(o => o.Components).ToList();
        var found = new List<SceneLoadException>();
        foreach (var c in components.OfType<Installer>())
        {
            try { c.Install(scene.File); }
            catch (SceneLoadException e) { found.Add(e); }
        }
        foreach (var c in components)
        {
            try { scene.Services.InjectInto(c, scene.File); }
            catch (SceneLoadException e) { found.Add(e); }
        }
        scene.Services.Clear();
        return found;
    }
}
