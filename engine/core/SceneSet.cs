/*
 * Holds one loop's scenes and answers lookups over their objects. New objects join the scene under
 * construction when there is one, otherwise the active scene. The lookups by tag, name or type
 * walk the active scene and then the kept one, each in list order, so an active-scene match wins
 * over a kept one. They never look in the scene being built, so its objects can't be found until
 * it becomes the active one.
 */
namespace Vorn.Engine;

/// <summary>The loaded scenes: the active one, the one being built, and the kept objects.</summary>
public sealed class SceneSet
{
    internal SceneSet(GameLoop loop)
    {
        // The kept flag is what SceneObject.KeptAcrossLoads reads; objects get here through
        // DontDestroyOnLoad, which moves their children along.
        Kept = new Scene(loop, "DontDestroyOnLoad", -1, kept: true);
        // An empty scene from the start, so objects made before any load have a home and lookups
        // need no null check.
        Active = new Scene(loop, "Untitled", -1);
    }

    public Scene Active { get; internal set; }

    public Scene Kept { get; }

    /// <summary>The scene a background load is building, if any.</summary>
    internal Scene? Building { get; set; }

    /// <summary>Where a new object goes.</summary>
    internal Scene ObjectHome => Building ?? Active;

    public SceneObject? FindWithTag(string tag)
    {
        return First(Active, tag) ?? First(Kept, tag);

        static SceneObject? First(Scene s, string tag)
        {
            var list = s.Objects;
            for (int i = 0; i < list.Count; i++)
            {
                var o = list[i];
                // ActiveInHierarchy is also false for a destroyed object, so one still in the list
                // is skipped. Tags match exactly, case included.
                if (o.ActiveInHierarchy && o.Tag == tag)
                {
                    return o;
                }
            }

            return null;
        }
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with every active object with the tag; returns the count.</summary>
    public int FindAllWithTag(string tag, List<SceneObject> into)
    {
        // Clearing first makes the returned count cover this call alone: two matches in the active
        // scene and one kept give 3.
        into.Clear();
        Collect(Active, tag, into);
        Collect(Kept, tag, into);
        return into.Count;

        static void Collect(Scene s, string tag, List<SceneObject> into)
        {
            var list = s.Objects;
            for (int i = 0; i < list.Count; i++)
            {
                var o = list[i];
                if (o.ActiveInHierarchy && o.Tag == tag)
                {
                    into.Add(o);
                }
            }
        }
    }

    public SceneObject[] FindAllWithTag(string tag)
    {
        var result = new List<SceneObject>();
        foreach (var s in new[] { Active, Kept })
        {
            foreach (var o in s.Objects)
            {
                if (o.ActiveInHierarchy && o.Tag == tag)
                {
                    result.Add(o);
                }
            }
        }

        return result.ToArray();
    }

    public SceneObject? Find(string name)
    {
        foreach (var s in new[] { Active, Kept })
        {
            foreach (var o in s.Objects)
            {
                if (o.ActiveInHierarchy && o.Name == name)
                {
                    return o;
                }
            }
        }

        return null;
    }

    public T? FindFirstOfType<T>()
        where T : class
    {
        // Index loops: this is called from per-frame paths and must not allocate.
        return First(Active) ?? First(Kept);

        static T? First(Scene s)
        {
            var list = s.Objects;
            for (int i = 0; i < list.Count; i++)
            {
                var o = list[i];
                if (!o.ActiveInHierarchy)
                {
                    continue;
                }

                var components = o.Components;
                for (int k = 0; k < components.Count; k++)
                {
                    var c = components[k];
                    // A disabled component is passed over here, whereas SceneObject.GetComponent
                    // would return it.
                    if (c is T t && c.Enabled && !c.Destroyed)
                    {
                        return t;
                    }
                }
            }

            return null;
        }
    }

    /// <summary>Every loaded object (active scene, then kept), for systems that walk them.</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        // Runs lazily over the live list, so adding or removing an object of that scene between
        // steps makes the next step throw; copy the sequence first if the walk may do so.
        foreach (var o in Active.Objects)
        {
            yield return o;
        }

        foreach (var o in Kept.Objects)
        {
            yield return o;
        }
    }
}
