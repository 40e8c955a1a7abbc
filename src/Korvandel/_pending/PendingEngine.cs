// Branch-only stand-ins until the scene model lands on main. Never landed.
using System.Numerics;

namespace Engine
{
    public abstract class EngineObject
    {
        private static int s;
        /// <summary>
        /// The counter is shared by all engine objects and raised before it is read, so the first
        /// object gets 1 and 0 is never handed out at the start.
        /// </summary>
        public int InstanceId { get; } = ++s;
        internal bool destroyed;
        public bool IsDestroyed => destroyed;
        /// <summary>
        /// Only raises a flag: a destroyed component stays in its object's list, and the readers
        /// have to test for it.
        /// </summary>
        public static void Destroy(EngineObject? o) { if (o != null) o.destroyed = true; }
    }
    public static class EngineObjectExtensions
    {
        /// <summary>
        /// An extension method, so it can be called on a null reference and answers false for it.
        /// </summary>
        public static bool IsAlive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this EngineObject? o) => o is not null && !o.destroyed;
    }
    public abstract class Component : EngineObject
    {
        /// <summary>
        /// Set by the GameObject through an object initializer, which runs after the constructor; a
        /// component's own constructor therefore cannot use GameObject or Transform yet.
        /// </summary>
        internal GameObject? go;
        public GameObject GameObject => go!;
        public Transform Transform => GameObject.Transform;
        public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    }
    public abstract class Behaviour : Component { }
    public sealed class Transform : Component
    {
        public Vector3 Position { get; set; }
        public Vector3 LocalEulerAngles { get; set; }
        public Vector3 LocalScale { get; set; } = Vector3.One;
        public Vector3 Forward => Vector3.UnitZ;
    }
    public sealed class GameObject : EngineObject
    {
        internal readonly List<Component> components = new();
        public Transform Transform { get; }
        public string Name;
        public GameObject(string name = "GameObject") { Name = name; Transform = new Transform { go = this }; components.Add(Transform); }
        public T AddComponent<T>() where T : Component, new() { var c = new T { go = this }; components.Add(c); return c; }
        /// <summary>
        /// Gives the earliest added live match. T may be a base class or an interface, since the
        /// test is a type pattern.
        /// </summary>
        public T? GetComponent<T>() where T : class { foreach (var c in components) if (c is T t && !c.destroyed) return t; return null; }
        /// <summary>
        /// Appends to r without clearing it, so a reused list must be emptied by the caller.
        /// </summary>
        public void GetComponentsInChildren<T>(bool inc, List<T> r) where T : class { foreach (var c in components) if (c is T t) r.Add(t); }
    }
    [AttributeUsage(AttributeTargets.Field)] public sealed class NotCopiedAttribute : Attribute;
}
