using System.Numerics;
using Quillmarch.Engine;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Scenes;
using Vantorel.DependencyInjection;
using Vantorel.GameInstance.DependencyInjection;
using Vantorel.GameInstance.SceneObjects;

namespace Vantorel.GameInstance;

/// <summary>Injection of objects made after a scene initialisation.</summary>
public sealed partial class GameInstance
{
    /// <summary>Fills one injectee through its container, then tells it; a failing <c>OnInjected</c> is logged.</summary>
    public void InjectIntoSceneInjectee(ISceneInjectee injectee) => GetParentContainer(injectee).InjectIntoSceneInjectee(injectee);

    /// <summary>The nearest <see cref="SceneObjectContext"/> of a component injectee, else the root stack.</summary>
    public IDependencyContainer GetParentContainer(object injectee) => GetParentSceneObjectContext(injectee);

    public void InjectIntoSceneObject(GameObject sceneObject) =>
        InjectIntoSceneInjectees(sceneObject.GetComponentsInChildren<ISceneInjectee>(includeInactive: true));

    /// <summary>Fills every element, then tells each in order; the first failing <c>OnInjected</c> reaches the caller.</summary>
    public void InjectIntoSceneInjectees(IEnumerable<ISceneInjectee> injectees)
    {
        var list = injectees.ToList();
        foreach (var injectee in list) GetParentContainer(injectee).InjectInto(injectee);
        foreach (var injectee in list) injectee.OnInjected();
    }

    public void InitializeObject(GameObject sceneObject)
    {
        InjectIntoSceneObject(sceneObject);
        TryNotifySceneReadyListeners(sceneObject);
    }

    /// <summary>
    /// A copy of the template, filled and told. Under a parent the copy keeps its place relative to the parent,
    /// or, with <paramref name="instantiateInWorldSpace"/>, its place in the world.
    /// </summary>
    public GameObject InstantiateAndInject(Prefab template, Transform? parent = null, bool instantiateInWorldSpace = false)
    {
        var copy = template.Instantiate(instantiateInWorldSpace ? null : parent);
        if (instantiateInWorldSpace && parent is not null) copy.Transform.SetParent(parent, worldPositionStays: true);
        InitializeObject(copy);
        return copy;
    }

    /// <summary>The form for a template known by its component: the copy's component of that type.</summary>
    public T InstantiateAndInject<T>(Prefab template, Transform? parent = null) where T : class
    {
        var copy = InstantiateAndInject(template, parent);
        return copy.GetComponent<T>() ?? throw new InvalidOperationException($"The template '{template.Name}' has no {typeof(T).Name}.");
    }

    /// <summary>A copy made through the asset catalogue (its handle tracked), placed and turned (degrees), then filled and told.</summary>
    public async Task<GameObject> CatalogueInstantiateAndInject(string key, Vector3? position = null, float? rotation = null, Transform? parent = null)
    {
        var copy = await Runtime.Current.Assets.InstantiateAsync(key, position, parent);
        if (rotation is { } degrees) copy.Transform.Rotation = degrees;
        InitializeObject(copy);
        return copy;
    }

    public T AddComponentAndInject<T>(GameObject sceneObject) where T : Component, new()
    {
        var component = sceneObject.AddComponent<T>();
        if (component is ISceneInjectee injectee) InjectIntoSceneInjectee(injectee);
        TryNotifySceneReadyListenerObject(component);
        return component;
    }

    private bool ShouldNotifyAboutSceneReady => !IsSceneLoading;

    public void TryNotifySceneReadyListener(ISceneReadyListener listener)
    {
        if (ShouldNotifyAboutSceneReady) NotifySceneReadyListener(listener);
    }

    public void TryNotifySceneReadyListenerObject(object obj)
    {
        if (obj is ISceneReadyListener listener) TryNotifySceneReadyListener(listener);
    }

    public void TryNotifySceneReadyListeners(GameObject sceneObject)
    {
        if (!ShouldNotifyAboutSceneReady) return;
        foreach (var listener in sceneObject.GetComponentsInChildren<ISceneReadyListener>(includeInactive: true))
            NotifySceneReadyListener(listener);
    }

    /// <summary>Re-parents the object, then refreshes the topmost contexts of each branch below it.</summary>
    public void SetParentAndUpdateContexts(GameObject obj, Transform? parent, bool worldPositionStays = true)
    {
        obj.Transform.SetParent(parent, worldPositionStays);
        UpdateTopmostContexts(obj);
    }

    public void SetParentAndUpdateContextsWithReinject(GameObject obj, Transform? parent, bool worldPositionStays = true)
    {
        SetParentAndUpdateContexts(obj, parent, worldPositionStays);
        InjectIntoSceneObject(obj);
    }

    private static void UpdateTopmostContexts(GameObject obj)
    {
        var context = obj.GetComponent<SceneObjectContext>();
        if (context is not null)
        {
            context.UpdateContextsStack();
            return;
        }
        foreach (var child in obj.Transform.Children) UpdateTopmostContexts(child.GameObject);
    }
}
