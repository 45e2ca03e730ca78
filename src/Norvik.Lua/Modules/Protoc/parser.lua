-- Grammar of the protocol buffer language: one .proto text to a FileDescriptorProto-shaped
-- table (field names as in google/protobuf/descriptor.proto, enum fields by value name).
--
-- parser.parse(text, filename, settings) returns file, unresolved, positions where
--   file        the descriptor, with every name that needs the whole schema still open:
--               fields of message/enum type have no `type` and their `type_name` as written;
--               extendees and method input/output types are as written too
--   unresolved  the list of those names for the linker: { target = t, key = "type_name", name =
--               written name, scope = { "Outer", "Inner" } (message path inside the package),
--               line = L, col = C, what = "type" | "message" }, and the `[default = ...]` constants:
--               { target = field, default = constant, line, col }
--   positions   element (message, field, enum value, ...) or import name -> the token of its
--               name, for the linker's messages
-- settings: proto3_optional (accept proto3 `optional`), option_field(options_type, name) ->
-- typename, label or nil (the field of a standard options message, from the loaded
-- descriptor.proto), enum_value(enum_type, name) -> true when the enum has that value,
-- is_message(typename) -> true for a message type, source_only(options_type, name) -> true for
-- an option that descriptors leave out (retention = RETENTION_SOURCE in descriptor.proto).

local part = ...
local lexer = part("lexer")

local parser = {}

local Parser = {}
Parser.__index = Parser

-- Scalar type keywords and their FieldDescriptorProto.Type names.
local scalar_types = {
  double = "TYPE_DOUBLE", float = "TYPE_FLOAT", int64 = "TYPE_INT64", uint64 = "TYPE_UINT64",
  int32 = "TYPE_INT32", fixed64 = "TYPE_FIXED64", fixed32 = "TYPE_FIXED32", bool = "TYPE_BOOL",
  string = "TYPE_STRING", bytes = "TYPE_BYTES", uint32 = "TYPE_UINT32", sfixed32 = "TYPE_SFIXED32",
  sfixed64 = "TYPE_SFIXED64", sint32 = "TYPE_SINT32", sint64 = "TYPE_SINT64",
}
parser.scalar_types = scalar_types

-- Types allowed as map keys: integral types, bool and string.
local map_key_types = {
  int64 = true, uint64 = true, int32 = true, fixed64 = true, fixed32 = true, bool = true,
  string = true, uint32 = true, sfixed32 = true, sfixed64 = true, sint32 = true, sint64 = true,
}

local labels = { optional = "LABEL_OPTIONAL", required = "LABEL_REQUIRED", repeated = "LABEL_REPEATED" }

-- Field numbers: 1 .. 2^29 - 1, without the range the protobuf implementation keeps for itself.
local max_field_number = 536870911
local first_reserved, last_reserved = 19000, 19999
local int32_max = 2147483647

-- The list t[key], made when t has none yet.
local function list_of(t, key)
  local list = t[key]
  if not list then
    list = {}
    t[key] = list
  end
  return list
end

-- Appends value to the list t[key] (made when missing); returns the list's new length.
local function append(t, key, value)
  local list = list_of(t, key)
  list[#list + 1] = value
  return #list
end

-- ---- token helpers ----

function Parser:fail(tok, message)
  lexer.fail(self.filename, tok.line, tok.col, message)
end

function Parser:peek() return self.lex:peek() end

function Parser:next() return self.lex:next() end

-- True (and consumes it) when the next token is the symbol or keyword text.
function Parser:accept(text)
  local tok = self.lex:peek()
  if (tok.kind == "symbol" or tok.kind == "ident") and tok.text == text then
    self.lex:next()
    return true
  end
  return false
end

function Parser:expect(text)
  local tok = self.lex:peek()
  if (tok.kind == "symbol" or tok.kind == "ident") and tok.text == text then
    return self.lex:next()
  end
  self:fail(tok, "expected '" .. text .. "', got " .. lexer.describe(tok))
end

function Parser:expect_ident(what)
  local tok = self.lex:peek()
  if tok.kind ~= "ident" then
    self:fail(tok, "expected " .. what .. ", got " .. lexer.describe(tok))
  end
  return self.lex:next()
end

-- fullIdent = ident { "." ident }, with a leading "." when allowed (type references).
function Parser:full_ident(what, allow_leading_dot)
  local first = self:peek()
  local parts = {}
  if allow_leading_dot and self:accept(".") then
    parts[1] = ""
  end
  parts[#parts + 1] = self:expect_ident(what).text
  while self:peek().kind == "symbol" and self:peek().text == "." do
    self:next()
    parts[#parts + 1] = self:expect_ident(what).text
  end
  return table.concat(parts, "."), first
end

-- One or more adjacent string literals, concatenated.
function Parser:string_literal(what)
  local tok = self:peek()
  if tok.kind ~= "string" then
    self:fail(tok, "expected " .. what .. ", got " .. lexer.describe(tok))
  end
  local parts = {}
  while self:peek().kind == "string" do
    parts[#parts + 1] = self:next().value
  end
  return table.concat(parts), tok
end

-- An integer with an optional "-": returns the value as a Lua integer, checked against
-- [min, max] (both within int64).
function Parser:integer(what, min, max)
  local tok = self:peek()
  local negative = self:accept("-")
  local num = self:peek()
  if num.kind ~= "int" then
    self:fail(num, "expected " .. what .. ", got " .. lexer.describe(num))
  end
  self:next()
  local value = num.value
  local out_of_range = value < 0 -- at or above 2^63
  if negative then value = -value end
  if out_of_range or value < min or value > max then
    self:fail(tok, what .. " out of range: " .. (negative and "-" or "") .. num.text)
  end
  return value, tok
end

-- ---- constants (option values and defaults) ----

-- Bounds of the 32-bit integer types.
local int32_bounds = {
  int32 = { -2147483648, 2147483647 }, sint32 = { -2147483648, 2147483647 }, sfixed32 = { -2147483648, 2147483647 },
  uint32 = { 0, 4294967295 }, fixed32 = { 0, 4294967295 },
}
local unsigned64 = { uint64 = true, fixed64 = true }

-- The number of a constant for a float or double: integer and float literals, inf and nan,
-- with their sign; nil for other constants.
function parser.float_value(constant)
  local kind, v = constant.kind, constant.value
  if kind == "ident" and (v == "inf" or v == "nan") then
    v = v == "inf" and math.huge or (0.0 / 0.0)
  elseif kind == "int" then
    -- The magnitude is unsigned: values >= 2^63 read as negative integers.
    v = v < 0 and v + 18446744073709551616.0 or v + 0.0
  elseif kind ~= "float" then
    return nil
  end
  return constant.negative and -v or v
end

-- The value of an integer literal (sign and unsigned 64-bit magnitude) for an integer field
-- type, or nil when it is out of that type's range. uint64 values >= 2^63 come back negative
-- (the same 64 bits).
function parser.integer_value(typename, negative, magnitude)
  if unsigned64[typename] then
    if negative and magnitude ~= 0 then return nil end
    return magnitude
  end
  local value
  if negative then
    if magnitude < 0 and magnitude ~= math.mininteger then return nil end
    value = -magnitude
  else
    if magnitude < 0 then return nil end
    value = magnitude
  end
  local bounds = int32_bounds[typename]
  if bounds and (value < bounds[1] or value > bounds[2]) then return nil end
  return value
end

-- constant = fullIdent | ["-"|"+"] intLit | ["-"|"+"] floatLit | strLit | "{" ... "}"
-- Returns { kind = "ident"|"int"|"float"|"string"|"aggregate", value, negative, tok }; an
-- aggregate (a message value) is left unread for message_value or skip_aggregate.
function Parser:constant()
  local tok = self:peek()
  if tok.kind == "string" then
    local value = self:string_literal("a constant")
    return { kind = "string", value = value, tok = tok }
  end
  if tok.kind == "symbol" and (tok.text == "{" or tok.text == "<") then
    return { kind = "aggregate", tok = tok }
  end
  local negative = false
  if tok.kind == "symbol" and (tok.text == "-" or tok.text == "+") then
    negative = tok.text == "-"
    self:next()
  end
  local t = self:peek()
  if t.kind == "int" or t.kind == "float" then
    self:next()
    return { kind = t.kind, value = t.value, negative = negative, tok = tok, text = t.text }
  end
  if t.kind == "ident" then
    local name = self:full_ident("a constant")
    return { kind = "ident", value = name, negative = negative, tok = tok }
  end
  self:fail(t, "expected a constant, got " .. lexer.describe(t))
end

-- Skips a text-format message value "{ ... }" or "< ... >" (of a custom option, which is dropped).
function Parser:skip_aggregate()
  local open = self:next()
  local depth = 1
  while depth > 0 do
    local tok = self:next()
    if tok.kind == "eof" then
      self:fail(open, "unterminated '" .. open.text .. "' in option value")
    elseif tok.kind == "symbol" and (tok.text == "{" or tok.text == "<") then
      depth = depth + 1
    elseif tok.kind == "symbol" and (tok.text == "}" or tok.text == ">") then
      depth = depth - 1
    end
  end
end

-- A text-format message value of a message-typed option: "{" { field } "}" (or "<" ">"),
-- field = name [":"] value [";" | ","], value = constant | message | "[" values "]". Returns
-- it as a table of the message type; `path` names the option in errors. Extension fields
-- ("[name]: value") are skipped like custom options.
function Parser:message_value(typename, path)
  local open = self:next()
  local close = open.text == "{" and "}" or ">"
  local value = {}
  while not self:accept(close) do
    local tok = self:peek()
    if tok.kind == "eof" then
      self:fail(open, "unterminated '" .. open.text .. "' in option value")
    end
    if self:accept("[") then
      self:full_ident("an extension name", true)
      self:expect("]")
      self:accept(":")
      self:skip_text_value()
    else
      local name = self:expect_ident("a field name").text
      local field_type, label = self.settings.option_field(typename, name)
      if not field_type then
        self:fail(tok, "'" .. typename:sub(2) .. "' has no field '" .. name .. "'")
      end
      local is_message = self.settings.is_message(field_type)
      if not self:accept(":") and not is_message then
        self:fail(self:peek(), "expected ':', got " .. lexer.describe(self:peek()))
      end
      local field_path = path .. "." .. name
      local function one()
        local constant = self:constant()
        if is_message then
          if constant.kind ~= "aggregate" then
            self:fail(constant.tok, "option '" .. field_path .. "' expects a message value")
          end
          return self:message_value(field_type, field_path)
        end
        return self:option_value(constant, field_type, field_path)
      end
      local keep = not self.settings.source_only(typename, name)
      if label == "repeated" then
        local list = value[name] or {}
        if self:accept("[") then
          if not self:accept("]") then
            repeat list[#list + 1] = one() until not self:accept(",")
            self:expect("]")
          end
        else
          list[#list + 1] = one()
        end
        value[name] = keep and list or nil
      elseif value[name] ~= nil then
        self:fail(tok, "option '" .. field_path .. "' was already set")
      else
        local one_value = one()
        value[name] = keep and one_value or nil
      end
    end
    if not self:accept(";") then self:accept(",") end
  end
  return value
end

-- Skips one text-format value: a message, a list or a constant.
function Parser:skip_text_value()
  local tok = self:peek()
  if tok.kind == "symbol" and tok.text == "[" then
    self:next()
    if not self:accept("]") then
      repeat self:skip_text_value() until not self:accept(",")
      self:expect("]")
    end
  elseif self:constant().kind == "aggregate" then
    self:skip_aggregate()
  end
end

-- Converts a constant to the Lua value of an option field of the given type name
-- ("bool", "int32", ..., or an enum's full name).
function Parser:option_value(constant, typename, option_name)
  local kind, tok = constant.kind, constant.tok
  local function wrong(expected)
    self:fail(tok, "option '" .. option_name .. "' expects " .. expected)
  end
  if typename == "bool" then
    if kind ~= "ident" or constant.negative or (constant.value ~= "true" and constant.value ~= "false") then
      wrong("true or false")
    end
    return constant.value == "true"
  elseif typename == "string" or typename == "bytes" then
    if kind ~= "string" then wrong("a string") end
    return constant.value
  elseif typename == "float" or typename == "double" then
    local v = parser.float_value(constant)
    if not v then wrong("a number") end
    return v
  elseif scalar_types[typename] then
    local v = kind == "int" and parser.integer_value(typename, constant.negative, constant.value)
    if not v then wrong("an integer in the range of " .. typename) end
    return v
  else -- an enum of descriptor.proto
    if kind ~= "ident" or constant.negative or not self.settings.enum_value(typename, constant.value) then
      wrong("a value of " .. typename:sub(2))
    end
    return constant.value
  end
end

-- optionName = ( ident | "(" ["."] fullIdent ")" ) { "." ( ident | "(" ... ")" ) }
-- Returns the name text and whether it names a custom option (an extension).
function Parser:option_name()
  local parts, custom = {}, false
  repeat
    if self:accept("(") then
      custom = true
      local name = self:full_ident("an option name", true)
      self:expect(")")
      parts[#parts + 1] = "(" .. name .. ")"
    else
      parts[#parts + 1] = self:expect_ident("an option name").text
    end
  until not self:accept(".")
  return table.concat(parts, "."), custom
end

-- Parses "name = constant" and stores it in target.options (a table of options_type).
-- Custom options are parsed and dropped, but leave an (empty) options table as a mark that
-- the element has options. Pseudo-options of fields are handled by the callback
-- `special(name, constant)`, which returns true when it took the option.
function Parser:option_assignment(target, options_type, special)
  local name_tok = self:peek()
  local name, custom = self:option_name()
  self:expect("=")
  local constant = self:constant()
  if custom then
    if constant.kind == "aggregate" then self:skip_aggregate() end
    target.options = target.options or {}
    return
  end
  if constant.kind ~= "aggregate" and special and special(name, constant, name_tok) then
    return
  end
  local typename, label = self.settings.option_field(options_type, name)
  if not typename or name == "uninterpreted_option" or name == "features" then
    self:fail(name_tok, "option '" .. name .. "' unknown")
  end
  if name == "map_entry" then
    self:fail(name_tok, "map_entry should not be set explicitly: use map<KeyType, ValueType> instead")
  end
  local value
  if self.settings.is_message(typename) then
    if constant.kind ~= "aggregate" then
      self:fail(constant.tok, "option '" .. name .. "' expects a message value")
    end
    value = self:message_value(typename, name)
  elseif constant.kind == "aggregate" then
    self:fail(constant.tok, "option '" .. name .. "' does not take a message value")
  else
    value = self:option_value(constant, typename, name)
  end
  if self.settings.source_only(options_type, name) then
    return -- checked, but not part of a descriptor
  end
  target.options = target.options or {}
  if label == "repeated" then
    local list = target.options[name] or {}
    list[#list + 1] = value
    target.options[name] = list
  elseif target.options[name] ~= nil then
    self:fail(name_tok, "option '" .. name .. "' was already set")
  else
    target.options[name] = value
  end
end

-- "option" optionName "=" constant ";"
function Parser:option_statement(target, options_type)
  self:expect("option")
  self:option_assignment(target, options_type)
  self:expect(";")
end

-- "[" option { "," option } "]", if present.
function Parser:bracket_options(target, options_type, special)
  if not self:accept("[") then return end
  repeat
    self:option_assignment(target, options_type, special)
  until not self:accept(",")
  self:expect("]")
end

-- ---- blocks ----

-- keyword name: a new element { name = name } at the end of list; returns it and the name token.
function Parser:declaration(keyword, what, list)
  self:expect(keyword)
  return self:declaration_name(list, what)
end

-- name: a new element { name = name } at the end of list (enum values have no keyword).
function Parser:declaration_name(list, what)
  local name_tok = self:expect_ident(what)
  local element = { name = name_tok.text }
  list[#list + 1] = element
  self.positions[element] = name_tok
  return element, name_tok
end

-- "{" { statement | ";" } "}": statement(tok, text) reads one statement; tok is its first
-- token, text that token's text when it is an identifier.
function Parser:body(statement)
  self:expect("{")
  while not self:accept("}") do
    local tok = self:peek()
    if tok.kind == "eof" then
      self:fail(tok, "expected '}', got end of file")
    elseif not self:accept(";") then
      statement(tok, tok.kind == "ident" and tok.text or nil)
    end
  end
end

-- The label a statement starts with, read, or nil.
function Parser:label(text)
  return text and labels[text] and self:next() or nil
end

-- ---- declarations ----

-- Adds an unresolved name for the linker.
function Parser:refer(target, key, name, tok, what)
  self.unresolved[#self.unresolved + 1] = {
    target = target, key = key, name = name, line = tok.line, col = tok.col, what = what,
    scope = table.move(self.scope, 1, #self.scope, 1, {}),
  }
end

-- A field type: a scalar keyword, or a (possibly qualified) message/enum name.
function Parser:field_type(field)
  local tok = self:peek()
  local name = self:full_ident("a field type", true)
  if name == "group" then
    self:fail(tok, "groups are not supported: use a nested message instead")
  end
  if scalar_types[name] then
    field.type = scalar_types[name]
  else
    field.type_name = name
    self:refer(field, "type_name", name, tok, "type")
  end
  return name
end

-- The field number after "=", checked against the allowed range.
function Parser:field_number()
  local tok = self:peek()
  local number = self:integer("field number", -int32_max - 1, int32_max)
  if number < 1 or number > max_field_number then
    self:fail(tok, "field number " .. number .. " out of range (1 to " .. max_field_number .. ")")
  end
  if number >= first_reserved and number <= last_reserved then
    self:fail(tok, "field numbers " .. first_reserved .. " to " .. last_reserved .. " are reserved for the protocol buffer library")
  end
  return number, tok
end

-- Field options, with the pseudo-options `default` and `json_name`.
function Parser:field_options(field)
  self:bracket_options(field, ".google.protobuf.FieldOptions", function(name, constant, tok)
    if name == "default" then
      if self.defaults[field] then self:fail(tok, "default value was already set") end
      self.defaults[field] = true
      self.unresolved[#self.unresolved + 1] = { target = field, default = constant, line = tok.line, col = tok.col }
      return true
    elseif name == "json_name" then
      if constant.kind ~= "string" then self:fail(constant.tok, "json_name expects a string") end
      field.json_name = constant.value
      return true
    end
    return false
  end)
end

-- label? type name "=" number options? ";" -- or a map field. The label, when there is one,
-- was read by the caller (it needed it to tell a field from the other statements). `where` is
-- "message", "oneof" or "extend".
function Parser:field(message, list, label_tok, where)
  local field = {}
  local first = self:peek()
  local map_tok
  if not label_tok and first.kind == "ident" and first.text == "map" then
    -- A map, or a field whose type is a message called "map": the "<" after it decides.
    map_tok = self:next()
    if self:peek().kind == "symbol" and self:peek().text == "<" then
      if where ~= "message" then
        self:fail(map_tok, "map fields are not allowed in a " .. where)
      end
      return self:map_field(message, list, map_tok)
    end
  end
  local label = label_tok and labels[label_tok.text]
  if where == "oneof" then
    if label_tok then
      self:fail(label_tok, "fields in a oneof must not have labels")
    end
    label = "LABEL_OPTIONAL"
  elseif self.proto3 then
    if label == "LABEL_REQUIRED" then
      self:fail(label_tok, "required fields are not allowed in proto3")
    elseif label == "LABEL_OPTIONAL" and where == "message" then
      if not self.settings.proto3_optional then
        self:fail(label_tok, "proto3 optional fields are not enabled (set proto3_optional on the parser)")
      end
      field.proto3_optional = true
    end
    label = label or "LABEL_OPTIONAL"
  elseif not label then
    local tok = map_tok or first
    self:fail(tok, "expected 'required', 'optional' or 'repeated', got " .. lexer.describe(tok))
  end
  field.label = label
  if map_tok then
    field.type_name = "map"
    self:refer(field, "type_name", "map", map_tok, "type")
  else
    self:field_type(field)
  end
  local name_tok = self:expect_ident("a field name")
  field.name = name_tok.text
  self:expect("=")
  field.number = self:field_number()
  self:field_options(field)
  self:expect(";")
  list[#list + 1] = field
  self.positions[field] = name_tok
  return field
end

-- A name in camel case: underscores dropped and the letter after each one upper-cased, the
-- first letter too when upper_first. Map entry types are named "my_field" -> "MyFieldEntry",
-- JSON names "my_field" -> "myField".
function parser.camel_case(name, upper_first)
  local camel = name:gsub("_+(.?)", string.upper)
  if upper_first then
    camel = camel:sub(1, 1):upper() .. camel:sub(2)
  end
  return camel
end

-- map "<" keyType "," type ">" name "=" number options? ";" -- a repeated field of a
-- synthetic nested message "NameEntry" { key = 1; value = 2; } with the map_entry option.
function Parser:map_field(message, list, map_tok)
  self:expect("<")
  local key_tok = self:peek()
  local key_type = self:full_ident("a map key type")
  if not map_key_types[key_type] then
    self:fail(key_tok, "invalid map key type '" .. key_type .. "': use an integer type, bool or string")
  end
  self:expect(",")
  local entry = { field = {}, options = { map_entry = true } }
  local key = { name = "key", number = 1, label = "LABEL_OPTIONAL", type = scalar_types[key_type] }
  local value = { name = "value", number = 2, label = "LABEL_OPTIONAL" }
  local value_tok = self:peek()
  local value_name = self:full_ident("a map value type", true)
  self:expect(">")
  local name_tok = self:expect_ident("a field name")
  entry.name = parser.camel_case(name_tok.text, true) .. "Entry"
  if scalar_types[value_name] then
    value.type = scalar_types[value_name]
  else
    -- The value type resolves from inside the entry type.
    value.type_name = value_name
    self.scope[#self.scope + 1] = entry.name
    self:refer(value, "type_name", value_name, value_tok, "type")
    self.scope[#self.scope] = nil
  end
  entry.field[1], entry.field[2] = key, value
  local field = { name = name_tok.text, label = "LABEL_REPEATED", type = "TYPE_MESSAGE", type_name = entry.name }
  self:refer(field, "type_name", entry.name, name_tok, "type")
  self:expect("=")
  field.number = self:field_number()
  self:field_options(field)
  if self.defaults[field] then
    self:fail(name_tok, "map fields can't have default values")
  end
  self:expect(";")
  append(message, "nested_type", entry)
  list[#list + 1] = field
  self.positions[field] = name_tok
  self.positions[entry] = name_tok
  return field
end

-- "oneof" name "{" { option | field | ";" } "}"
function Parser:oneof(message)
  local decl, name_tok = self:declaration("oneof", "a oneof name", list_of(message, "oneof_decl"))
  local index = #message.oneof_decl - 1
  local count = 0
  self:body(function(_, text)
    if text == "option" then
      self:option_statement(decl, ".google.protobuf.OneofOptions")
    else
      local field = self:field(message, list_of(message, "field"), self:label(text), "oneof")
      field.oneof_index = index
      count = count + 1
    end
  end)
  if count == 0 then
    self:fail(name_tok, "oneof '" .. decl.name .. "' must have at least one field")
  end
end

-- ranges = range { "," range }; range = int [ "to" ( int | "max" ) ]. For messages the end
-- is exclusive in the descriptor, for enums inclusive.
function Parser:ranges(list, min, max, inclusive, what)
  repeat
    local start, tok = self:integer(what, min, max)
    local stop = start
    if self:accept("to") then
      if self:accept("max") then
        stop = max
      else
        stop = self:integer(what, min, max)
      end
    end
    if stop < start then
      self:fail(tok, "range end " .. stop .. " is before its start " .. start)
    end
    list[#list + 1] = { start = start, ["end"] = inclusive and stop or stop + 1 }
  until not self:accept(",")
end

-- "reserved" ( ranges | strFieldNames ) ";"
function Parser:reserved(target, min, max, inclusive)
  self:expect("reserved")
  if self:peek().kind == "string" then
    repeat
      local name, tok = self:string_literal("a reserved name")
      if not name:match("^[%a_][%w_]*$") then
        self:fail(tok, "reserved name '" .. name .. "' is not a valid identifier")
      end
      append(target, "reserved_name", name)
    until not self:accept(",")
  else
    self:ranges(list_of(target, "reserved_range"), min, max, inclusive, "reserved number")
  end
  self:expect(";")
end

-- "extensions" ranges options? ";"
function Parser:extensions(message)
  self:expect("extensions")
  local ranges = list_of(message, "extension_range")
  local first = #ranges + 1
  self:ranges(ranges, 1, max_field_number, false, "extension number")
  -- Options after the ranges apply to each of them.
  local holder = {}
  self:bracket_options(holder, ".google.protobuf.ExtensionRangeOptions")
  for i = first, #ranges do
    ranges[i].options = holder.options
  end
  self:expect(";")
end

-- "extend" type "{" { field | ";" } "}": fields added to the extension list of the scope.
function Parser:extend(list)
  self:expect("extend")
  local tok = self:peek()
  local extendee = self:full_ident("an extended message name", true)
  self:body(function(first, text)
    local field = self:field(nil, list, self:label(text), "extend")
    if self.defaults[field] and self.proto3 then
      self:fail(first, "explicit default values are not allowed in proto3")
    end
    field.extendee = extendee
    self:refer(field, "extendee", extendee, tok, "message")
  end)
end

-- "message" name "{" body "}"
function Parser:message(list)
  local message = self:declaration("message", "a message name", list)
  self.scope[#self.scope + 1] = message.name
  self:body(function(_, text)
    if text == "message" then
      self:message(list_of(message, "nested_type"))
    elseif text == "enum" then
      self:enum(list_of(message, "enum_type"))
    elseif text == "option" then
      self:option_statement(message, ".google.protobuf.MessageOptions")
    elseif text == "oneof" then
      self:oneof(message)
    elseif text == "extensions" then
      self:extensions(message)
    elseif text == "reserved" then
      self:reserved(message, 1, max_field_number, false)
    elseif text == "extend" then
      self:extend(list_of(message, "extension"))
    else
      self:field(message, list_of(message, "field"), self:label(text), "message")
    end
  end)
  self:add_synthetic_oneofs(message)
  self:check_fields(message)
  self.scope[#self.scope] = nil
  return message
end

-- proto3 `optional x` becomes the only member of a oneof "_x" (a name that already starts with
-- "_" is kept; then "X" in front until the name is free), declared after all the real oneofs.
function Parser:add_synthetic_oneofs(message)
  local taken = {}
  for _, field in ipairs(message.field or {}) do taken[field.name] = true end
  for _, decl in ipairs(message.oneof_decl or {}) do taken[decl.name] = true end
  for _, field in ipairs(message.field or {}) do
    if field.proto3_optional then
      local name = field.name:sub(1, 1) == "_" and field.name or "_" .. field.name
      while taken[name] do name = "X" .. name end
      taken[name] = true
      field.oneof_index = append(message, "oneof_decl", { name = name }) - 1
    end
  end
end

-- Field numbers unique, outside the reserved ranges, names not reserved; proto3 rules.
function Parser:check_fields(message)
  local numbers = {}
  for _, field in ipairs(message.field or {}) do
    local tok = self.positions[field]
    local previous = numbers[field.number]
    if previous then
      self:fail(tok, "field number " .. field.number .. " of '" .. field.name .. "' is already used by '" .. previous .. "'")
    end
    numbers[field.number] = field.name
    for _, range in ipairs(message.reserved_range or {}) do
      if field.number >= range.start and field.number < range["end"] then
        self:fail(tok, "field '" .. field.name .. "' uses reserved number " .. field.number)
      end
    end
    for _, range in ipairs(message.extension_range or {}) do
      if field.number >= range.start and field.number < range["end"] then
        self:fail(tok, "field '" .. field.name .. "' uses number " .. field.number .. ", which is in an extension range")
      end
    end
    for _, name in ipairs(message.reserved_name or {}) do
      if field.name == name then
        self:fail(tok, "field name '" .. name .. "' is reserved")
      end
    end
    if self.proto3 and self.defaults[field] then
      self:fail(tok, "explicit default values are not allowed in proto3")
    end
  end
end

-- "enum" name "{" { option | enumField | reserved | ";" } "}"
function Parser:enum(list)
  local enum, name_tok = self:declaration("enum", "an enum name", list)
  enum.value = {}
  self:body(function(_, text)
    if text == "option" then
      self:option_statement(enum, ".google.protobuf.EnumOptions")
    elseif text == "reserved" then
      self:reserved(enum, -int32_max - 1, int32_max, true)
    else
      local value = self:declaration_name(enum.value, "an enum value name")
      self:expect("=")
      value.number = self:integer("enum value", -int32_max - 1, int32_max)
      self:bracket_options(value, ".google.protobuf.EnumValueOptions")
      self:expect(";")
    end
  end)
  self:check_enum(enum, name_tok)
end

function Parser:check_enum(enum, name_tok)
  if #enum.value == 0 then
    self:fail(name_tok, "enum '" .. enum.name .. "' must have at least one value")
  end
  local allow_alias = enum.options and enum.options.allow_alias
  local numbers = {}
  for _, value in ipairs(enum.value) do
    local tok = self.positions[value]
    if numbers[value.number] and not allow_alias then
      self:fail(tok, "'" .. value.name .. "' uses the number " .. value.number .. " of '" .. numbers[value.number] ..
        "': set 'option allow_alias = true;' to allow aliases")
    end
    numbers[value.number] = numbers[value.number] or value.name
    for _, range in ipairs(enum.reserved_range or {}) do
      if value.number >= range.start and value.number <= range["end"] then
        self:fail(tok, "enum value '" .. value.name .. "' uses reserved number " .. value.number)
      end
    end
    for _, name in ipairs(enum.reserved_name or {}) do
      if value.name == name then
        self:fail(tok, "enum value name '" .. name .. "' is reserved")
      end
    end
  end
end

-- "service" name "{" { option | rpc | ";" } "}"
function Parser:service(list)
  local service = self:declaration("service", "a service name", list)
  self.scope[#self.scope + 1] = service.name
  self:body(function(tok, text)
    if text == "option" then
      self:option_statement(service, ".google.protobuf.ServiceOptions")
    elseif text == "rpc" then
      self:rpc(list_of(service, "method"))
    else
      self:fail(tok, "expected 'rpc', 'option' or '}', got " .. lexer.describe(tok))
    end
  end)
  self.scope[#self.scope] = nil
end

-- "rpc" name "(" ["stream"] type ")" "returns" "(" ["stream"] type ")" ( ";" | "{" { option | ";" } "}" )
function Parser:rpc(list)
  local method = self:declaration("rpc", "a method name", list)
  local function argument(key, streaming_key)
    self:expect("(")
    if self:accept("stream") then
      method[streaming_key] = true
    end
    local type_tok = self:peek()
    method[key] = self:full_ident("a message type", true)
    self:refer(method, key, method[key], type_tok, "message")
    self:expect(")")
  end
  argument("input_type", "client_streaming")
  self:expect("returns")
  argument("output_type", "server_streaming")
  if self:peek().text == "{" and self:peek().kind == "symbol" then
    -- A method with a body has options, even an empty set (as Google's compiler writes it).
    method.options = method.options or {}
    self:body(function()
      self:option_statement(method, ".google.protobuf.MethodOptions")
    end)
    self:accept(";")
  else
    self:expect(";")
  end
end

-- syntax = "proto2" | "proto3" ";"
function Parser:syntax(file)
  local tok = self:peek()
  if tok.kind == "ident" and tok.text == "edition" then
    self:fail(tok, "editions are not supported: use syntax = \"proto2\" or \"proto3\"")
  end
  if not (tok.kind == "ident" and tok.text == "syntax") then
    return
  end
  self:next()
  self:expect("=")
  local syntax, syntax_tok = self:string_literal("a syntax name")
  if syntax ~= "proto2" and syntax ~= "proto3" then
    self:fail(syntax_tok, "unknown syntax '" .. syntax .. "': expected \"proto2\" or \"proto3\"")
  end
  self:expect(";")
  -- Descriptors name the syntax of proto3 files only; proto2 is what no syntax means.
  self.proto3 = syntax == "proto3"
  file.syntax = self.proto3 and syntax or nil
end

-- The whole file: syntax, then { import | package | option | message | enum | service | extend | ";" }.
function Parser:file()
  local file = {}
  self:syntax(file)
  while true do
    local tok = self:peek()
    local text = tok.kind == "ident" and tok.text or nil
    if tok.kind == "eof" then
      break
    elseif self:accept(";") then
      -- empty statement
    elseif text == "import" then
      self:next()
      local kind = self:peek().kind == "ident" and self:peek().text or nil
      if kind == "public" or kind == "weak" then
        self:next()
      end
      local name, name_tok = self:string_literal("an import file name")
      -- The ';' after an import may be left out.
      self:accept(";")
      for _, known in ipairs(file.dependency or {}) do
        if known == name then self:fail(name_tok, "'" .. name .. "' is imported twice") end
      end
      local index = append(file, "dependency", name) - 1
      self.positions[name] = name_tok
      if kind == "public" then
        append(file, "public_dependency", index)
      elseif kind == "weak" then
        append(file, "weak_dependency", index)
      end
    elseif text == "package" then
      if file.package then
        self:fail(tok, "multiple package definitions")
      end
      self:next()
      file.package = self:full_ident("a package name")
      self:expect(";")
    elseif text == "option" then
      self:option_statement(file, ".google.protobuf.FileOptions")
    elseif text == "message" then
      self:message(list_of(file, "message_type"))
    elseif text == "enum" then
      self:enum(list_of(file, "enum_type"))
    elseif text == "service" then
      self:service(list_of(file, "service"))
    elseif text == "extend" then
      self:extend(list_of(file, "extension"))
    elseif text == "syntax" or text == "edition" then
      self:fail(tok, "the syntax must be declared first in the file")
    else
      self:fail(tok, "expected a top-level statement (message, enum, service, extend, import, package, option), got " ..
        lexer.describe(tok))
    end
  end
  return file
end

function parser.parse(text, filename, settings)
  local self = setmetatable({
    lex = lexer.new(text, filename),
    filename = filename,
    settings = settings,
    proto3 = false,
    scope = {},            -- names of the enclosing messages (or service)
    unresolved = {},
    defaults = {},         -- fields that have a [default = ...]
    positions = {},        -- element -> the token of its name, for messages of the checks
  }, Parser)
  local file = self:file()
  return file, self.unresolved, self.positions
end

return parser
