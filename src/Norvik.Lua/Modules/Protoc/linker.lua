-- Second pass over a parsed file: the symbols it defines, type names resolved by the
-- language's scoping rules to fully qualified names with a leading dot, `[default = ...]`
-- constants checked against the field type and written as descriptors carry them, and the
-- JSON names of the fields.

local part = ...
local lexer = part("lexer")
local parser = part("parser")

local linker = {}

local concat = table.concat

-- ---- symbols ----

-- Kinds of symbol that may hold others (the first part of a qualified name may be one of
-- these) and kinds that are types.
local aggregate = { package = true, message = true, enum = true, service = true }
local is_type = { message = true, enum = true }

local function join(prefix, name)
  if prefix == "" then return name end
  return prefix .. "." .. name
end

-- Adds the symbols of one file descriptor (parsed by us or decoded from a built-in one) to
-- `symbols`: full name (without the leading dot) -> { kind, file, values (enums) }.
-- `clash(name, element)` is called for a name already present, except packages.
function linker.collect(file, symbols, clash)
  local filename = file.name
  local function add(name, kind, element, extra)
    local known = symbols[name]
    if known then
      if kind == "package" and known.kind == "package" then return end
      clash(name, element, known)
      return
    end
    local sym = extra or {}
    sym.kind, sym.file = kind, filename
    symbols[name] = sym
  end
  local package = file.package or ""
  if package ~= "" then
    local prefix = ""
    for piece in package:gmatch("[^.]+") do
      prefix = join(prefix, piece)
      add(prefix, "package", file)
    end
  end
  local add_enum
  local function add_fields(scope, list, kind)
    for _, field in ipairs(list or {}) do
      add(join(scope, field.name), kind, field)
    end
  end
  local function add_message(scope, message)
    local name = join(scope, message.name)
    add(name, "message", message)
    add_fields(name, message.field, "field")
    for _, decl in ipairs(message.oneof_decl or {}) do
      add(join(name, decl.name), "oneof", decl)
    end
    for _, nested in ipairs(message.nested_type or {}) do add_message(name, nested) end
    for _, enum in ipairs(message.enum_type or {}) do add_enum(name, enum) end
    add_fields(name, message.extension, "extension")
  end
  function add_enum(scope, enum)
    local values = {}
    for _, value in ipairs(enum.value or {}) do values[value.name] = true end
    add(join(scope, enum.name), "enum", enum, { values = values })
    -- Enum values are siblings of their enum, as in C++.
    for _, value in ipairs(enum.value or {}) do
      add(join(scope, value.name), "enum_value", value)
    end
  end
  for _, message in ipairs(file.message_type or {}) do add_message(package, message) end
  for _, enum in ipairs(file.enum_type or {}) do add_enum(package, enum) end
  add_fields(package, file.extension, "extension")
  for _, service in ipairs(file.service or {}) do
    local name = join(package, service.name)
    add(name, "service", service)
    for _, method in ipairs(service.method or {}) do add(join(name, method.name), "method", method) end
  end
end

-- Looks a name up from inside `scope` (list of names, package first): innermost scope first;
-- for a qualified name, the first scope where its first part names an aggregate decides.
-- Returns the full name and the symbol, or nil and (for a qualified name) the full name it
-- was resolved to.
local function lookup(symbols, name, scope, types_only)
  if name:sub(1, 1) == "." then
    local full = name:sub(2)
    local sym = symbols[full]
    if sym and (not types_only or is_type[sym.kind]) then return full, sym end
    return nil
  end
  local first = name:match("^[^.]+")
  local compound = #first < #name
  for depth = #scope, 0, -1 do
    local prefix = concat(scope, ".", 1, depth)
    local sym = symbols[join(prefix, first)]
    if sym then
      if compound then
        if aggregate[sym.kind] then
          local full = join(prefix, name)
          local target = symbols[full]
          if target and (not types_only or is_type[target.kind]) then return full, target end
          return nil, full
        end
      elseif not types_only or is_type[sym.kind] then
        return join(prefix, first), sym
      end
    end
  end
  return nil
end

-- ---- default values ----

-- An unsigned 64-bit integer in decimal.
local function unsigned_decimal(v)
  if v >= 0 then return tostring(v) end
  local q = (v >> 1) // 5 -- v // 10 as unsigned
  return tostring(q) .. tostring(v - q * 10)
end

local function to_float32(x)
  return (string.unpack("<f", string.pack("<f", x)))
end

-- The shortest of "%.15g" / "%.17g" that reads back as the same double, with "inf", "-inf"
-- and "nan" for the special values (how descriptors carry double defaults).
local function double_text(v)
  if v ~= v then return "nan" end
  if v == math.huge then return "inf" end
  if v == -math.huge then return "-inf" end
  local s = string.format("%.15g", v)
  if tonumber(s) ~= v then s = string.format("%.17g", v) end
  return s
end

-- The same for float defaults: "%.6g", else "%.9g", compared in single precision.
local function float_text(v)
  v = to_float32(v)
  if v ~= v or v == math.huge or v == -math.huge then return double_text(v) end
  local s = string.format("%.6g", v)
  if to_float32(tonumber(s)) ~= v then s = string.format("%.9g", v) end
  return s
end

-- Bytes defaults are written C-escaped.
local c_escapes = { ["\n"] = "\\n", ["\r"] = "\\r", ["\t"] = "\\t", ['"'] = '\\"', ["'"] = "\\'", ["\\"] = "\\\\" }
local function c_escape(s)
  return (s:gsub("[%c\"'\\\127-\255]", function(c)
    return c_escapes[c] or string.format("\\%03o", c:byte())
  end))
end

local integer_types = {
  TYPE_INT64 = "int64", TYPE_UINT64 = "uint64", TYPE_INT32 = "int32", TYPE_FIXED64 = "fixed64",
  TYPE_FIXED32 = "fixed32", TYPE_UINT32 = "uint32", TYPE_SFIXED32 = "sfixed32",
  TYPE_SFIXED64 = "sfixed64", TYPE_SINT32 = "sint32", TYPE_SINT64 = "sint64",
}

-- The default_value text of a field from its constant; `enum_values` is the set of value names
-- when the field is an enum. Returns the text or nil and the complaint.
local function default_text(field, constant, enum_values)
  local kind, type = constant.kind, field.type
  if field.label == "LABEL_REPEATED" then
    return nil, "repeated fields can't have default values"
  elseif type == "TYPE_MESSAGE" then
    return nil, "message fields can't have default values"
  elseif type == "TYPE_BOOL" then
    if kind == "ident" and not constant.negative and (constant.value == "true" or constant.value == "false") then
      return constant.value
    end
    return nil, "expected true or false as the default of a bool field"
  elseif type == "TYPE_STRING" then
    if kind == "string" then return constant.value end
    return nil, "expected a string as the default of a string field"
  elseif type == "TYPE_BYTES" then
    if kind == "string" then return c_escape(constant.value) end
    return nil, "expected a string as the default of a bytes field"
  elseif type == "TYPE_ENUM" then
    if kind == "ident" and not constant.negative and enum_values and enum_values[constant.value] then
      return constant.value
    end
    return nil, "default value " .. (constant.value and "'" .. tostring(constant.value) .. "'" or "") ..
      " is not a value of enum '" .. field.type_name:sub(2) .. "'"
  elseif type == "TYPE_DOUBLE" or type == "TYPE_FLOAT" then
    local v = parser.float_value(constant)
    if not v then
      return nil, "expected a number as the default of a " .. type:sub(6):lower() .. " field"
    end
    return type == "TYPE_FLOAT" and float_text(v) or double_text(v)
  else
    local name = integer_types[type]
    local v = kind == "int" and parser.integer_value(name, constant.negative, constant.value)
    if not v then
      return nil, "expected an integer in the range of " .. name .. " as the default"
    end
    if name == "uint64" or name == "fixed64" then return unsigned_decimal(v) end
    return tostring(v)
  end
end

-- ---- JSON names ----

local function add_json_names(list)
  for _, field in ipairs(list or {}) do
    field.json_name = field.json_name or parser.camel_case(field.name, false)
  end
end

local function add_message_json_names(message)
  add_json_names(message.field)
  add_json_names(message.extension)
  for _, nested in ipairs(message.nested_type or {}) do add_message_json_names(nested) end
end

-- ---- linking ----

-- Resolves the names of `file` (as parsed) with `symbols` (its own and those visible from
-- its imports). settings.unknown_type: false (an unknown name is an error), true (kept as
-- written, fully qualified, with no type: the loader treats it as a message) or a function
-- (name, scope) -> full name [, "message" | "enum"].
function linker.link(file, unresolved, symbols, settings)
  local filename = file.name
  local package_scope = {}
  for piece in (file.package or ""):gmatch("[^.]+") do package_scope[#package_scope + 1] = piece end
  local function fail(ref, message)
    lexer.fail(filename, ref.line, ref.col, message)
  end
  local defaults = {}
  for _, ref in ipairs(unresolved) do
    if ref.default then
      defaults[#defaults + 1] = ref
    else
      -- The package's parts, then the enclosing messages.
      local scope = table.move(package_scope, 1, #package_scope, 1, {})
      table.move(ref.scope, 1, #ref.scope, #scope + 1, scope)
      local full, sym = lookup(symbols, ref.name, scope, true)
      local target = ref.target
      if full then
        if ref.what == "message" and sym.kind ~= "message" then
          fail(ref, "'" .. ref.name .. "' is not a message type")
        end
        target[ref.key] = "." .. full
        if ref.key == "type_name" then
          target.type = sym.kind == "enum" and "TYPE_ENUM" or "TYPE_MESSAGE"
        end
      else
        local unknown = settings.unknown_type
        local resolved_to = sym
        if type(unknown) == "function" then
          local name, kind = unknown(ref.name, concat(scope, "."))
          if not name then
            fail(ref, "unknown type '" .. ref.name .. "'")
          end
          target[ref.key] = name:sub(1, 1) == "." and name or "." .. name
          if ref.key == "type_name" and kind then
            target.type = kind == "enum" and "TYPE_ENUM" or "TYPE_MESSAGE"
          end
        elseif unknown then
          target[ref.key] = ref.name:sub(1, 1) == "." and ref.name or "." .. ref.name
        elseif resolved_to then
          fail(ref, "unknown type '" .. ref.name .. "' (resolved to '" .. resolved_to .. "', which is not defined)")
        else
          fail(ref, "unknown type '" .. ref.name .. "'")
        end
      end
    end
  end
  -- Defaults last: an enum default needs the field's resolved type.
  for _, ref in ipairs(defaults) do
    local field = ref.target
    if not field.type then
      fail(ref, "default value of field '" .. field.name .. "' whose type is unknown")
    end
    local enum = field.type == "TYPE_ENUM" and symbols[field.type_name:sub(2)]
    local text, complaint = default_text(field, ref.default, enum and enum.values)
    if not text then fail(ref, complaint) end
    field.default_value = text
  end
  add_json_names(file.extension)
  for _, message in ipairs(file.message_type or {}) do add_message_json_names(message) end
end

return linker
