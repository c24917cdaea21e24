namespace Kelvane.Physics.Collision.Manifolds;

/// <summary>The contacts of one pair, at most four, kept from step to step.</summary>
public abstract class ContactManifold
{
    private protected const string WrongManifoldTypes = "Inappropriate types used to initialize contact manifold.";
    private protected const string WrongTesterTypes = "Inappropriate types used to initialize pair tester.";

    protected internal readonly RawList<Contact> contacts;

    /// <summary>Always filled in ascending order.</summary>
    protected readonly RawList<int> contactIndicesToRemove;
    protected readonly UnsafeResourcePool<Contact> unusedContacts;

    protected ContactManifold(int capacity = ContactManifoldConstraint.MaximumContacts)
    {
        contacts = new(capacity);
        contactIndicesToRemove = new(capacity);
        unusedContacts = new(capacity);
    }

    /// <summary>Raised after a contact has joined the list.</summary>
    public event Action<Contact>? ContactAdded;

    /// <summary>Raised after a contact has left the list, before it is reused.</summary>
    public event Action<Contact>? ContactRemoved;

    /// <summary>Marks a pair that is run only to read its contacts. Mesh triangles are then double-sided.</summary>
    public bool IsQuery { get; set; }

    /// <summary>The live list, for reading only.</summary>
    public RawList<Contact> Contacts => contacts;

    public abstract void Initialize(Collidable newCollidableA, Collidable newCollidableB);

    public abstract void Update(Fix64 dt);

    /// <summary>Removes every contact, last first, with events.</summary>
    public virtual void ClearContacts()
    {
        for (int i = contacts.Count - 1; i >= 0; i--)
            Remove(i);
    }

    /// <summary>Returns to the just-constructed state, without events.</summary>
    public virtual void CleanUp()
    {
        for (int i = contacts.Count - 1; i >= 0; i--)
            unusedContacts.GiveBack(contacts.Elements[i]);
        contacts.Clear();
        contactIndicesToRemove.Clear();
        IsQuery = false;
    }

    protected virtual void Add(ref ContactData contactCandidate)
    {
        var contact = unusedContacts.Take();
        contact.Setup(ref contactCandidate);
        contacts.Add(contact);
        ContactAdded?.Invoke(contact);
    }

    /// <summary>Removes a contact; the last one takes its place.</summary>
    protected virtual void Remove(int contactIndex)
    {
        var contact = contacts[contactIndex];
        contacts.FastRemoveAt(contactIndex);
        ContactRemoved?.Invoke(contact);
        unusedContacts.GiveBack(contact);
    }

    /// <summary>Removes the queued contacts from the back, so that no waiting index is disturbed.</summary>
    protected void RemoveQueuedContacts()
    {
        for (int i = contactIndicesToRemove.Count - 1; i >= 0; i--)
            Remove(contactIndicesToRemove.Elements[i]);
        contactIndicesToRemove.Count = 0;
    }
}
